using Engine.Graphics;
using Silk.NET.OpenGL;

namespace Benchmarks;

/// <summary>
/// The least that OpenGL needs to draw the renderers, worked out beforehand and in the order of their materials. It
/// takes over the program and the target that the engine's last frame left bound.
/// </summary>
internal sealed unsafe class BareLoop
{
    private readonly (Vector4 Color, (uint VertexArray, uint Count, Matrix4x4 ToWorld)[] Draws)[] _batches;
    private readonly int _colorLocation;
    private readonly int _matrixLocation;

    public BareLoop(List<MeshRenderer> renderers)
    {
        using var scope = GraphicsDevice.Enter();
        var (device, gl) = (scope.Device, scope.Device.Gl);
        var program = (uint)gl.GetInteger(GetPName.CurrentProgram);
        _colorLocation = gl.GetUniformLocation(program, "_BaseColor");
        _matrixLocation = gl.GetUniformLocation(program, "ObjectToWorld");
        _batches =
        [
            .. renderers.GroupBy(renderer => renderer.Material!)
                .Select(batch => ((Vector4)batch.Key.Color.Linear, batch.Select(Prepare).ToArray())),
        ];
        TriangleCount = renderers.Sum(renderer => renderer.Mesh!.Indices.Length / 3);

        (uint, uint, Matrix4x4) Prepare(MeshRenderer renderer)
        {
            var count = GpuMesh.Bind(device, renderer.Mesh!).RangeOf(0, 0).Count;
            return ((uint)gl.GetInteger(GetPName.VertexArrayBinding), (uint)count, renderer.Transform.LocalToWorld);
        }
    }

    public int TriangleCount { get; }

    public void Draw()
    {
        using var scope = GraphicsDevice.Enter();
        var (gl, drawsPerFlush) = (scope.Device.Gl, scope.Device.IsSoftware ? MeshDrawer.SoftwareDrawsPerFlush : 0);
        var enginesVertexArray = (uint)gl.GetInteger(GetPName.VertexArrayBinding);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        var drawn = 0;
        foreach (var (color, draws) in _batches)
        {
            gl.Uniform4(_colorLocation, color);
            foreach (var draw in draws)
            {
                gl.BindVertexArray(draw.VertexArray);
                gl.UniformMatrix4(_matrixLocation, 1, false, (float*)&draw.ToWorld);
                gl.DrawElements(PrimitiveType.Triangles, draw.Count, DrawElementsType.UnsignedInt, null);

                // The engine hands a software device its draws in parts, which is no cost of its own.
                if (++drawn == drawsPerFlush)
                {
                    drawn = 0;
                    gl.Flush();
                }
            }
        }

        gl.BindVertexArray(enginesVertexArray);
        gl.Finish();
    }
}
