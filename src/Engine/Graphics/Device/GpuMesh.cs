using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>A mesh's vertices, channel after channel, and the indices of all its sub-meshes and levels.</summary>
internal sealed unsafe class GpuMesh : GpuObject
{
    // Channels that lie closer than this are taken for one interleaved array, and a software device then compiles its
    // vertex shaders anew for every count of vertices.
    private const int LeastChannelBytes = 2048;

    private readonly uint _vertexArray;
    private readonly uint _vertices;
    private readonly uint _indices;
    private readonly List<(int First, int Count)> _ranges = [];
    private int _lodCount;
    private int _version = -1;

    private GpuMesh(Device device, bool isCounted)
        : base(device, isCounted) =>
        (_vertexArray, _vertices, _indices) =
            (device.Gl.GenVertexArray(), device.Gl.GenBuffer(), device.Gl.GenBuffer());

    /// <summary>The locations that the shaders' common include declares.</summary>
    public enum Channel : uint
    {
        Position,
        Normal,
        Uv0,
        Uv1,
        Color,
        Part,
    }

    /// <summary>Binds the mesh's copy on the device, which is made or brought up to date first.</summary>
    public static GpuMesh Bind(Device device, Mesh mesh)
    {
        if (mesh.Gpu is not { IsAlive: true } gpu)
        {
            mesh.Gpu = gpu = new GpuMesh(device, isCounted: mesh != Primitives.FullScreen);
        }

        device.State.BindVertexArray(gpu._vertexArray);
        if (gpu._version != mesh.DrawVersion)
        {
            gpu._version = mesh.DrawVersion;
            using var timing = FrameStages.Measure(FrameStage.Uploads);
            gpu.UploadVertices(mesh, hasTriangles: gpu.UploadIndices(mesh));
        }

        return gpu;
    }

    public (int First, int Count) RangeOf(int subMesh, int lod) => _ranges[subMesh * _lodCount + lod];

    protected override void Delete()
    {
        Device.State.BindVertexArray(0);
        Device.Gl.DeleteVertexArray(_vertexArray);
        Device.Gl.DeleteBuffers([_vertices, _indices]);
    }

    private bool UploadIndices(Mesh mesh)
    {
        _lodCount = mesh.LodCount;
        _ranges.Clear();
        var (total, isSound) = (0, true);
        for (var i = 0; i < mesh.SubMeshCount * _lodCount; i++)
        {
            var indices = mesh.GetIndices(i / _lodCount, i % _lodCount);
            isSound &= !indices.AsSpan().ContainsAnyExceptInRange(0, mesh.VertexCount - 1);
            _ranges.Add((total, indices.Length));
            total += indices.Length;
        }

        // Meshes come from files and peers, and a driver need not survive an index that points nowhere.
        if (!isSound || (mesh.VertexCount == 0 && total > 0))
        {
            Log.Warning($"The mesh '{mesh.Name}' refers to vertices that it does not have and is not drawn.");
            CollectionsMarshal.AsSpan(_ranges).Clear();
            return false;
        }

        const BufferTargetARB Target = BufferTargetARB.ElementArrayBuffer;
        Device.Gl.BindBuffer(Target, _indices);
        Device.Gl.BufferData(Target, (nuint)total * sizeof(int), null, BufferUsageARB.StaticDraw);
        for (var i = 0; i < _ranges.Count; i++)
        {
            Device.Gl.BufferSubData<int>(
                Target, (nint)_ranges[i].First * sizeof(int), mesh.GetIndices(i / _lodCount, i % _lodCount));
        }

        return total > 0;
    }

    private void UploadVertices(Mesh mesh, bool hasTriangles)
    {
        if (!hasTriangles)
        {
            return;
        }

        var (gl, count, offset) = (Device.Gl, mesh.VertexCount, (nint)0);
        var size = 2 * RoomFor(sizeof(Vector3)) + SizeOf(mesh.Uv0) + SizeOf(mesh.Uv1) + SizeOf(mesh.Colors)
            + SizeOf(mesh.Parts);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertices);
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)size, null, BufferUsageARB.StaticDraw);
        Upload(Channel.Position, mesh.Positions);
        Upload(Channel.Normal, mesh.Normals.Length == count ? mesh.Normals : mesh.CalculateNormals());
        Upload(Channel.Uv0, mesh.Uv0);
        Upload(Channel.Uv1, mesh.Uv1);
        Upload(Channel.Color, mesh.Colors);
        Upload(Channel.Part, mesh.Parts, isInteger: true);

        nint RoomFor(int stride) => Math.Max((nint)count * stride, LeastChannelBytes);

        nint SizeOf<T>(T[] values)
            where T : unmanaged => values.Length == count ? RoomFor(sizeof(T)) : 0;

        // An index stays an integer on its way into the shader, where it picks an entry of a table.
        void Upload<T>(Channel channel, T[] values, bool isInteger = false)
            where T : unmanaged
        {
            if (values.Length != count)
            {
                gl.DisableVertexAttribArray((uint)channel);
                return;
            }

            gl.BufferSubData<T>(BufferTargetARB.ArrayBuffer, offset, values);
            gl.EnableVertexAttribArray((uint)channel);
            if (isInteger)
            {
                gl.VertexAttribIPointer((uint)channel, sizeof(T) / sizeof(int), GLEnum.Int, 0, (void*)offset);
            }
            else
            {
                gl.VertexAttribPointer((uint)channel, sizeof(T) / sizeof(float), GLEnum.Float, false, 0, (void*)offset);
            }

            offset += RoomFor(sizeof(T));
        }
    }
}
