using System.Collections.Concurrent;
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>One OpenGL context and everything that lives in it. Every call into it is made within a scope.</summary>
internal sealed class Device
{
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "software"];

    private readonly ConcurrentQueue<GpuObject> _abandoned = [];
    private int _scopeDepth;

    public Device(IGraphicsContext context)
    {
        Context = context;
        using var scope = Enter();
        Gl = GL.GetApi(context.GetFunction);
        Name = Gl.GetStringS(StringName.Renderer);
        (Vendor, Version) = (Gl.GetStringS(StringName.Vendor), Gl.GetStringS(StringName.Version));
        IsSoftware = SoftwareNames.Any(name => Name.Contains(name, StringComparison.OrdinalIgnoreCase));
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        Gl.Enable(EnableCap.TextureCubeMapSeamless);

        State = new DeviceState(Gl);
        Targets = new RenderTargets(this);
        Programs = new ProgramCache(this);
        Drawer = new MeshDrawer(this);
        Cameras = new CameraRenderer(this);
        Warmup = new ShaderWarmup(this);
    }

    public IGraphicsContext Context { get; }

    public GL Gl { get; }

    public string Name { get; }

    public string Vendor { get; }

    public string Version { get; }

    public bool IsSoftware { get; }

    public bool IsClosed { get; private set; }

    public int ObjectCount { get; set; }

    public DeviceState State { get; }

    public RenderTargets Targets { get; }

    public ProgramCache Programs { get; }

    public MeshDrawer Drawer { get; }

    public CameraRenderer Cameras { get; }

    public ShaderWarmup Warmup { get; }

    public List<GpuReadback> PendingReadbacks { get; } = [];

    public Scope Enter()
    {
        if (_scopeDepth == 0)
        {
            Context.Enter();
        }

        // Freeing enters a scope of its own, which must not go on freeing: the calls would nest once for each object.
        _scopeDepth++;
        while (_scopeDepth == 1 && _abandoned.TryDequeue(out var abandoned))
        {
            abandoned.Dispose();
        }

        return new Scope(this);
    }

    /// <summary>Takes an object from the finalizer thread, to be freed on the main one.</summary>
    public void Abandon(GpuObject gpuObject) => _abandoned.Enqueue(gpuObject);

    public void Close()
    {
        IsClosed = true;
        GpuReadback.FailPending(this);
    }

    public readonly struct Scope(Device device) : IDisposable
    {
        public Device Device => device;

        public void Dispose()
        {
            if (--device._scopeDepth == 0)
            {
                device.Context.Leave();
            }
        }
    }
}
