using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>Issues draw calls, and sets only what differs from one to the next.</summary>
internal sealed unsafe class MeshDrawer
{
    public const int SoftwareDrawsPerFlush = 32;

    private readonly Device _device;
    private readonly GpuBuffer _frame;
    private readonly HashSet<DrawKind> _kinds = [];
    private (Material? Material, PropertyBlock? Overrides, int Pass, ShaderFeatures Features) _inUse;
    private GpuProgram? _program;
    private bool _isViewMirrored;
    private ulong? _lampsInUse;
    private int _unflushedDraws;
    private PassState _state;
    private string _textures = "";

    public MeshDrawer(Device device)
    {
        _device = device;
        _frame = new GpuBuffer(device, sizeof(FrameUniforms), isCounted: false);
        device.Gl.BindBufferBase(BufferTargetARB.UniformBuffer, 0, _frame.Name);
    }

    public long DrawCount { get; private set; }

    public long TriangleCount { get; private set; }

    /// <summary>Whether each kind of draw made is noted, which costs a little in each draw; for measuring.</summary>
    public bool RecordsKinds
    {
        get;
        set
        {
            (field, _inUse) = (value, default);
            _kinds.Clear();
        }
    }

    /// <summary>The kinds of draw made since <see cref="RecordsKinds"/> was set.</summary>
    public IReadOnlySet<DrawKind> Kinds => _kinds;

    /// <param name="isMirrored">Whether the projection flips the picture.</param>
    public void BeginView(in FrameUniforms frame, bool isMirrored = false)
    {
        _frame.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<FrameUniforms>(in frame)));
        _isViewMirrored = isMirrored;
        Forget();
    }

    /// <summary>Makes the next <see cref="Use"/> read its properties again, since they may have changed.</summary>
    public void Forget() => _inUse = default;

    /// <param name="state">Replaces the pass's own.</param>
    public void Use(
        Material material, int pass = 0, ShaderFeatures features = default, PropertyBlock? overrides = null,
        PassState? state = null)
    {
        var variant = material.Variant;
        var applied = state ?? variant.States[pass];
        _device.State.Apply(applied);
        _state = applied;
        if (_inUse == (material, overrides, pass, features))
        {
            return;
        }

        var program = _device.Programs.ForPass(variant, pass, features);
        _textures = RecordsKinds ? DrawKind.TexturesOf(material, overrides) : "";

        if (program != _program || _inUse.Material is null)
        {
            _lampsInUse = null;
        }

        // Like materials are drawn one after another, and many renderers override a few values of their own.
        var isLikeTheLast = program is not null && program == _program && _inUse.Material == material
            && _inUse.Pass == pass && _inUse.Features == features;
        var previous = _inUse.Overrides;
        (_inUse, _program) = ((material, overrides, pass, features), program);
        if (isLikeTheLast)
        {
            program!.UseOtherOverrides(previous, overrides, material.Properties);
        }
        else
        {
            program?.Use(overrides, material.Properties);
        }
    }

    public void SetLamps(LampList lamps, ulong chosen)
    {
        if (_lampsInUse != chosen && _program is { Lamps: >= 0 })
        {
            _lampsInUse = chosen;
            _device.Gl.Uniform4(_program.Lamps, MemoryMarshal.Cast<Vector4, float>(lamps.Pack(chosen)));
        }
    }

    /// <summary>
    /// Draws with the material that is in use, only the first indices of the level if a count is given.
    /// </summary>
    public void Draw(Mesh mesh, Matrix4x4 toWorld, int subMesh = 0, int lod = 0, int indexCount = 0)
    {
        var (first, count) = GpuMesh.Bind(_device, mesh).RangeOf(subMesh, lod);
        count = indexCount > 0 ? Math.Min(count, indexCount) : count;
        if (_program is null || count == 0)
        {
            return;
        }

        Record(mesh);
        var facing = Vector3.Dot(Vector3.Cross(toWorld.X.AsVector3(), toWorld.Y.AsVector3()), toWorld.Z.AsVector3());
        _device.State.SetMirrored(facing < 0 != _isViewMirrored);
        _device.Gl.UniformMatrix4(_program.ObjectToWorld, 1, false, (float*)&toWorld);
        _device.Gl.DrawElements(
            PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)((nint)first * sizeof(int)));
        DrawCount++;
        TriangleCount += count / 3;

        // A software device sorts draws into tiles on this thread, and its own threads fill the tiles only once the draws
        // are flushed. Handed over in parts, a picture is filled in while the rest of it is still being sorted.
        if (_device.IsSoftware && ++_unflushedDraws == SoftwareDrawsPerFlush)
        {
            _unflushedDraws = 0;
            _device.Gl.Flush();
        }
    }

    /// <summary>Draws the first triangle of the sub-mesh with the material in use; false if there is none to draw.</summary>
    public bool DrawFirstTriangle(Mesh mesh, int subMesh)
    {
        const int Corners = 3;
        var (first, count) = GpuMesh.Bind(_device, mesh).RangeOf(subMesh, 0);
        if (_program is null || count < Corners)
        {
            return false;
        }

        Record(mesh);
        var toWorld = Matrix4x4.Identity;
        _device.State.SetMirrored(_isViewMirrored);
        _device.Gl.UniformMatrix4(_program.ObjectToWorld, 1, false, (float*)&toWorld);
        _device.Gl.DrawElements(
            PrimitiveType.Triangles, Corners, DrawElementsType.UnsignedInt, (void*)((nint)first * sizeof(int)));
        return true;
    }

    private void Record(Mesh mesh)
    {
        if (RecordsKinds)
        {
            var (target, samples) = _device.Targets.Bound;
            _kinds.Add(new DrawKind(_program!.Name, _state, DrawKind.LayoutOf(mesh), _textures, target, samples));
        }
    }

    /// <summary>Covers the viewport with a material whose shader passes positions through.</summary>
    public void DrawFullScreen(Material material, ShaderFeatures features = default)
    {
        Forget();
        Use(material, 0, features);
        Draw(Primitives.FullScreen, Matrix4x4.Identity);
    }
}
