using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;

namespace Runtime.Rendering;

/// <summary>Measures the light at a point, by drawing the scene around it into a cube and projecting that.</summary>
public sealed class SHManager : Component
{
    /// <summary>Enabled for all shaders while a face is drawn.</summary>
    public const string ReflectionKeyword = "_REFLECTION";

    private const int CubeSize = 32;
    private const int CubeSamples = 8;
    private const int TotalSamples = 6144;
    private const int ChunkSize = 1024;

    private static readonly CubeFace[] Faces = Enum.GetValues<CubeFace>();

    private readonly FrameAllowance _allowance = new();
    private SHProjector? _projector;

    /// <summary>The manager that woke last.</summary>
    public static SHManager? Instance { get; private set; }

    /// <summary>The manager, for code that cannot run without one.</summary>
    public static SHManager Current =>
        Instance ?? throw new InvalidOperationException("The scene has no lighting manager.");

    /// <summary>Carries a disabled <see cref="Engine.Graphics.Camera"/>.</summary>
    public required Template CameraTemplate { get; init; }

    /// <summary>Has the kernels "CSMain" and "CSReduce".</summary>
    public required ComputeShader ComputeShader { get; init; }

    /// <summary>Null on a mobile device.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>A texture for <see cref="RenderAsync"/>, which the caller destroys.</summary>
    public static RenderTexture CreateCube()
    {
        // Smooth edges would double a software device's work, and the projection blurs far more than they do.
        var cube = new RenderTexture(CubeSize, CubeSize, TextureFormat.RgbaHalf)
        {
            IsCube = true,
            Samples = GraphicsDevice.IsSoftware ? 1 : CubeSamples,
        };
        cube.Create();
        return cube;
    }

    /// <summary>The irradiance at a position in the world. One call must end before the next begins.</summary>
    public async Task<RawSphericalHarmonicsL2> RenderAsync(
        Vector3 position, RenderTexture cube, CancellationToken cancellation = default)
    {
        if (Camera is not { } camera || _projector is not { } projector)
        {
            throw new InvalidOperationException("This device cannot render cube maps.");
        }

        camera.Transform.Position = position;
        foreach (var face in Faces)
        {
            await _allowance.WaitForTurnAsync(cancellation);
            RenderFace(camera, cube, face);
            _allowance.EndStep();
        }

        projector.Begin(cube);
        while (true)
        {
            await _allowance.WaitForTurnAsync(cancellation);
            if (projector.Tick())
            {
                return projector.Result;
            }

            _allowance.EndStep();
            if (projector.IsWaiting)
            {
                await Wait.NextFrame(cancellation);
            }
        }
    }

    protected override void OnAwake()
    {
        Instance = this;
        if (!OperatingSystem.IsAndroid())
        {
            Camera = CameraTemplate.Instantiate(Transform).Get<Camera>();
            _projector = new SHProjector(ComputeShader, TotalSamples, ChunkSize, convolveToIrradiance: true);
            RenderingCapabilities.ProbeCompletedChanged += WarmUp;
        }
    }

    protected override void OnDestroy()
    {
        RenderingCapabilities.ProbeCompletedChanged -= WarmUp;
        _projector?.Dispose();
        _projector = null;
        Instance = Instance == this ? null : Instance;
    }

    private static void RenderFace(Camera camera, RenderTexture cube, CubeFace face)
    {
        Shader.SetGlobalKeyword(ReflectionKeyword, true);
        try
        {
            camera.Render(cube, face);
        }
        finally
        {
            Shader.SetGlobalKeyword(ReflectionKeyword, false);
        }
    }

    // Compiling the shaders takes as long as several frames. At start-up nobody notices; after a load they would.
    private void WarmUp()
    {
        if (!RenderingCapabilities.SupportsRealTimeCubemap)
        {
            return;
        }

        // A software device compiles once more for meshes with vertex colours.
        var (cube, material) = (CreateCube(), new Material(Shader.Lit));
        Mesh[] meshes = [new MeshBuilder().Box(Vector3.One).Build(), new MeshBuilder().Box(Vector3.One).Build()];
        (meshes[0].Colors, meshes[1].Colors) = ([], new Color[meshes[1].VertexCount]);
        var prop = new SceneObject("Lighting warm-up");
        prop.Transform.Position = Camera!.Transform.Position + 2 * Vector3.Right;
        Array.ForEach(meshes, mesh => prop.AddChild("Box").AddMesh(mesh, material));
        RenderFace(Camera, cube, CubeFace.PositiveX);
        _projector!.Begin(cube);
        _projector.Tick();

        prop.DestroyImmediately();
        Array.ForEach<Resource>([cube, material, .. meshes], resource => resource.Destroy());
    }
}
