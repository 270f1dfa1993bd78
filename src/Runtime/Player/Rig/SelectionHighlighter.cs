/*
 * Keeps a list of the selected object's renderers and, in each late update, draws their meshes
 * again with the highlight material. The list is rebuilt on each selection change and emptied on
 * disabling. The drawing lasts one frame, so an emptied list ends the highlight with nothing to
 * restore.
 */
using Engine;
using Engine.Graphics;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Player;

/// <summary>Draws the selected object a second time with a highlight material.</summary>
public sealed class SelectionHighlighter : Component
{
    private readonly List<Renderer> _renderers = [];

    public required Material HighlightMaterial { get; init; }

    protected override void OnEnable()
    {
        RenderPipeline.WarmUp(overMeshes: HighlightMaterial);
        IClickable.SelectionChanged += OnSelectionChanged;
        // The event tells only of later changes, so a selection made before enabling is taken up
        // here.
        OnSelectionChanged(null, IClickable.Selection);
    }

    protected override void OnDisable()
    {
        IClickable.SelectionChanged -= OnSelectionChanged;
        _renderers.Clear();
    }

    protected override void OnLateUpdate()
    {
        foreach (var renderer in _renderers)
        {
            // Checked each frame because the list also holds inactive renderers: a model switched
            // on during the selection is highlighted without a new collection.
            if (renderer.IsActiveAndEnabled && renderer.SceneObject.Find<MeshFilter>() is { Mesh: { } mesh })
            {
                for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
                {
                    RenderPipeline.DrawMesh(mesh, renderer.Transform.LocalToWorld, HighlightMaterial, subMesh);
                }
            }
        }
    }

    private void OnSelectionChanged(IClickable? previous, IClickable? selection)
    {
        _renderers.Clear();
        if (selection?.OwnerComponent is { IsDestroyed: false } owner)
        {
            // A figure changes its model while it is selected.
            owner.SceneObject.CollectInChildren(_renderers, includeInactive: true);
            _renderers.RemoveAll(renderer => SceneObjectUtils.IsShadowPlane(renderer.SceneObject));
        }
    }
}
