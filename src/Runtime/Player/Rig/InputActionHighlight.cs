using Engine;
using Engine.Graphics;
using Engine.Windowing;

namespace Runtime.Player;

/// <summary>
/// Swaps the material of a mesh, such as a controller's button, while an action is pressed or touched.
/// </summary>
public sealed class InputActionHighlight : Component
{
    private MeshRenderer _meshRenderer = null!;
    private Material? _defaultMaterial;

    /// <summary>When not given, the material that the mesh has on waking.</summary>
    public Material? DefaultMaterial
    {
        get => _defaultMaterial;
        init => _defaultMaterial = value;
    }

    public InputAction? HighlightAction { get; init; }

    public Material? HighlightMaterial { get; init; }

    public InputAction? TouchAction { get; init; }

    public Material? TouchMaterial { get; init; }

    protected override void OnAwake()
    {
        _meshRenderer = SceneObject.Get<MeshRenderer>();
        _defaultMaterial ??= _meshRenderer.Material;
    }

    protected override void OnEnable()
    {
        HighlightAction?.Enable();
        TouchAction?.Enable();
    }

    protected override void OnDisable()
    {
        HighlightAction?.Disable();
        TouchAction?.Disable();
    }

    protected override void OnUpdate()
    {
        var material = (HighlightAction is { IsPressed: true } ? HighlightMaterial : null)
            ?? (TouchAction is { IsPressed: true } ? TouchMaterial : null)
            ?? _defaultMaterial;
        if (material != _meshRenderer.Material)
        {
            _meshRenderer.Material = material;
        }
    }
}
