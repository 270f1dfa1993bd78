namespace Engine.Graphics;

/// <summary>Something that cameras draw.</summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];
    private PropertyBlock? _overrides;
    private SceneContents? _contents;

    private protected Renderer()
    {
    }

    /// <summary>One per sub-mesh, shared with whoever else uses them. An empty slot draws nothing.</summary>
    public IReadOnlyList<Material?> Materials
    {
        get => _materials;
        set => _materials = [.. value];
    }

    /// <summary>The first of <see cref="Materials"/>.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = [value, .. _materials.Skip(1)];
    }

    /// <summary>Values that hold for this renderer alone, over those of all its materials.</summary>
    /// <remarks>A texture can replace the one that a material has, but not fill an empty slot.</remarks>
    public PropertyBlock Overrides => _overrides ??= new PropertyBlock();

    /// <summary>Whether any property has been overridden for this renderer alone.</summary>
    public bool HasOverrides => _overrides is { IsEmpty: false };

    public bool CastsShadows { get; set; } = true;

    public bool ReceivesShadows { get; set; } = true;

    /// <summary>The layers by which a <see cref="RendererFeature"/> picks renderers.</summary>
    public LayerMask RenderingLayers { get; set; } = LayerMask.Of(0);

    /// <summary>
    /// Where the viewer must stand for this renderer to be drawn, when it is one of two forms of the same things, such
    /// as the parts of a storey and one mesh of them all for viewers far away; null draws it wherever the viewer is.
    /// </summary>
    public ViewerRegion? DrawnFrom { get; set; }

    /// <summary>
    /// The diagonal, in metres, by which cameras judge whether this renderer is small and far enough away to be left
    /// out (<see cref="DetailCulling"/>); null for that of its bounds. What belongs to something else and is larger
    /// than it, such as a piece's ground shadow, is judged by that thing, so that it is not drawn where that is not.
    /// </summary>
    public float? DetailSize { get; set; }

    /// <summary>A box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    internal Material?[] MaterialArray => _materials;

    internal PropertyBlock? OverridesIfAny => _overrides is { IsEmpty: false } ? _overrides : null;

    /// <summary>Whether cameras and shadows pass it by until the warm-up has prepared what it draws with.</summary>
    internal bool IsHeldForWarming { get; set; }

    /// <summary>Whether a view from that point draws this renderer, as far as <see cref="DrawnFrom"/> goes.</summary>
    internal bool IsDrawnFor(Vector3 viewer) => DrawnFrom?.Holds(viewer) ?? true;

    /// <summary>The place in the scene's list, which makes leaving it cheap.</summary>
    internal int ListIndex { get; set; }

    /// <summary>The mesh to draw for a viewer at that point, and the matrix that places it.</summary>
    internal abstract Mesh? MeshFor(Vector3 viewer, out Matrix4x4 toWorld);

    protected override void OnEnable()
    {
        _contents = SceneObject.Scene.GetService<SceneContents>();
        _contents.Add(this);
    }

    protected override void OnDisable() => _contents?.Remove(this);
}
