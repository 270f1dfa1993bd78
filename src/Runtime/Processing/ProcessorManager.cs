using Engine;
using Engine.Geometry;
using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>Holds the content that the processors work with, and the switches of the optional steps.</summary>
public sealed class ProcessorManager : Component
{
    /// <summary>The manager that woke last.</summary>
    public static ProcessorManager? Instance { get; private set; }

    /// <summary>The manager, for code that cannot run without one.</summary>
    public static ProcessorManager Current =>
        Instance ?? throw new InvalidOperationException("The scene has no processor manager.");

    /// <summary>The template of opaque materials.</summary>
    public required Material Material { get; init; }

    public required Material AlphaTestMaterial { get; init; }

    public required Material TransparentMaterial { get; init; }

    /// <summary>What every surface gets while <see cref="ApplyDefaultMaterial"/> is set.</summary>
    public required Material DefaultMaterial { get; init; }

    /// <summary>Carries a <see cref="MeshRenderer"/>.</summary>
    public required Template GridLightTemplate { get; init; }

    /// <summary>Carries a <see cref="VHACD"/>.</summary>
    public Template? VhacdTemplate { get; init; }

    /// <summary>Without it nothing is baked.</summary>
    public OcclusionBakeConfig? OcclusionBakeConfig { get; init; }

    public bool XAtlasEnabled { get; set; } = true;

    public bool ApplyDefaultMaterial { get; set; }

    /// <summary>Null where the build has no decomposer.</summary>
    public VHACD? Vhacd { get; private set; }

    public MeshRenderer InstantiateGridLight(Vector3 position) =>
        GridLightTemplate.Instantiate(position, Quaternion.Identity).Get<MeshRenderer>();

    protected override void OnAwake()
    {
        Instance = this;
        InitVhacd();
    }

    protected override void OnDestroy() => Instance = Instance == this ? null : Instance;

    private void InitVhacd() =>
        Vhacd = ConvexDecomposer.IsAvailable ? VhacdTemplate?.Instantiate(Transform).Get<VHACD>() : null;
}
