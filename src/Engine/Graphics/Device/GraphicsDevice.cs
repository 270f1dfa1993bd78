namespace Engine.Graphics;

/// <summary>
/// The graphics device, of which an engine has one or none. Resources outlast it and move on to the next.
/// </summary>
public static class GraphicsDevice
{
    public static bool IsOpen => Current is not null;

    /// <summary>Whether the processor does the drawing.</summary>
    public static bool IsSoftware => Current is { IsSoftware: true };

    /// <summary>The driver's name for the device; empty when there is none.</summary>
    public static string Name => Current?.Name ?? "";

    public static string Vendor => Current?.Vendor ?? "";

    public static string Version => Current?.Version ?? "";

    /// <summary>The graphics interface through which the device is driven.</summary>
    public static string Interface => IsOpen ? "OpenGL" : "None";

    /// <summary>How many meshes, textures and buffers of the application hold memory on the device.</summary>
    public static int ObjectCount => Current?.ObjectCount ?? 0;

    /// <summary>The draw calls since the device was opened.</summary>
    public static long DrawCount => Current?.Drawer.DrawCount ?? 0;

    /// <summary>The triangles drawn since the device was opened.</summary>
    public static long TriangleCount => Current?.Drawer.TriangleCount ?? 0;

    /// <summary>
    /// Whether the device notes each kind of draw that it makes, warming included, as <see cref="DrawKindCount"/>
    /// counts them; for measuring. Setting it starts the count again.
    /// </summary>
    public static bool RecordsDrawKinds
    {
        get => Current?.Drawer.RecordsKinds ?? false;
        set
        {
            using var scope = Enter();
            scope.Device.Drawer.RecordsKinds = value;
        }
    }

    /// <summary>
    /// The kinds of draw made since <see cref="RecordsDrawKinds"/> was set. A software device compiles code for each
    /// kind of draw at the first one: program, pass state, vertex channels, texture kinds and target.
    /// </summary>
    public static int DrawKindCount => Current?.Drawer.Kinds.Count ?? 0;

    /// <summary>Each kind of draw counted by <see cref="DrawKindCount"/>, described.</summary>
    public static IReadOnlySet<string> DrawKinds =>
        Current is { } device ? device.Drawer.Kinds.Select(kind => kind.Describe(device.Programs)).ToHashSet() : [];

    internal static Device? Current { get; private set; }

    public static void Open(IGraphicsContext context)
    {
        if (IsOpen)
        {
            throw new InvalidOperationException("A graphics device is open already.");
        }

        Current = new Device(context);
        RenderPipeline.Start();
    }

    /// <summary>Forgets the device; what it holds is freed with its context, which the caller destroys next.</summary>
    public static void Close()
    {
        (var closing, Current) = (Current, null);
        closing?.Close();
    }

    /// <summary>Waits until the device has done all that it was given.</summary>
    public static void Finish()
    {
        using var scope = Enter();
        scope.Device.Gl.Finish();
    }

    internal static Device.Scope Enter() =>
        (Current ?? throw new GraphicsUnavailableException("This needs a graphics device, and none is open.")).Enter();
}
