using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Alignment;

/// <summary>A surface that offers the whole scene as a table model, one metre long, in front of the user.</summary>
public sealed class GlobalScaledAlignmentInteractable : AlignmentInteractable
{
    // From the eyes to the middle of the model, in metres of the real room.
    private const float Ahead = 0.6f;
    private const float Below = 0.5f;

    private (Vector3 Destination, float Scale)? _offer;

    // The user looks at the model from beside it, larger than the scene, whose floor reaches to their waist.
    public override bool StandsAmongTheFurniture => false;

    public override bool TryGetTeleportDestination(RaycastHit hit, out Vector3 destination, out float scale)
    {
        (destination, scale) = _offer ?? (Vector3.Zero, 1);
        return _offer.HasValue;
    }

    // A ray keeps the first surface that it selects, so one that sweeps here from a floor only ever hovers.
    protected override void OnHoverEntered(InteractionEvent args)
    {
        MakeOffer();
        base.OnHoverEntered(args);
    }

    protected override void OnHoverExited(InteractionEvent args)
    {
        base.OnHoverExited(args);
        _offer = null;
    }

    protected override void OnSelectEntered(InteractionEvent args)
    {
        MakeOffer();
        base.OnSelectEntered(args);
    }

    private static Bounds MeasureScene(IAssetManager assets)
    {
        Bounds? all = null;
        foreach (var entry in assets.SpawnedAssets)
        {
            if (assets.TryGetSpawnedAssetObject(entry.ObjectId, out var spawned))
            {
                var bounds = SceneObjectUtils.GetApproximateCombinedWorldMeshRendererBounds(spawned);
                all = all?.Including(bounds) ?? bounds;
            }
        }

        // A scene that is still loading has no extent yet, and a rig of size zero could never be moved again.
        return all is { Size.MaxComponent: > 0 } ? all.Value : Bounds.FromCenter(Vector3.Zero, Vector3.One);
    }

    private void MakeOffer()
    {
        if (IAssetManager.Instance is not { } assets)
        {
            return;
        }

        var scene = MeasureScene(assets);
        var scale = scene.Size.MaxComponent;
        var fromFeetToModel = Camera.Main?.Transform is { } head
            ? (head.Forward with { Y = 0 }).Normalized * Ahead + Vector3.Up * (head.LocalPosition.Y - Below)
            : Vector3.Zero;
        _offer = (scene.Center - fromFeetToModel * scale, scale);
    }
}
