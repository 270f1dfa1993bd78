/*
 * Gives each interactor a child transform of its own to hold the object by. Until the object is
 * selected, each query moves that transform to where the interactor now points; selecting places
 * it a last time, and from then on it stays fixed to the object.
 */
using Engine;
using Engine.Xr;
using Runtime.Interfaces;

namespace Runtime.Player;

/// <summary>The interactable of selectable objects, which are held at the point where a ray picked them.</summary>
public sealed class ClickableBaseInteractable : Interactable, INotifyAssetDataApplied
{
    private readonly Dictionary<Interactor, Transform> _grabTransforms = [];

    public override Transform GetAttachTransform(Interactor interactor)
    {
        // While held, the point must not follow the ray, or the object would slide in the grip.
        if (interactor.Selected == this)
        {
            return GrabTransformOf(interactor);
        }

        if ((InteractionPointOf(interactor) ?? SceneObject.Find<IClickable>()?.Destination.Position) is not { } point)
        {
            return base.GetAttachTransform(interactor);
        }

        var grab = GrabTransformOf(interactor);
        grab.Position = point;
        return grab;
    }

    public void OnAssetDataApplied() => this.ReinitializeColliders();

    protected override void OnSelectEntering(InteractionEvent args)
    {
        // Without a hit, a transform that already exists stays where the last query put it.
        if (InteractionPointOf(args.Interactor) is { } point)
        {
            GrabTransformOf(args.Interactor).Position = point;
        }

        base.OnSelectEntering(args);
    }

    private static Vector3? InteractionPointOf(Interactor interactor) => interactor switch
    {
        RayInteractor ray when ray.TryGetHit(out var hit) => hit.Point,
        NearFarInteractor { HasValidHit: true } nearFar => nearFar.RayEndPoint,
        _ => null,
    };

    /// <summary>
    /// A missing entry and a destroyed child both fail the pattern, so either gets a new child.
    /// </summary>
    private Transform GrabTransformOf(Interactor interactor) =>
        _grabTransforms.GetValueOrDefault(interactor) is { SceneObject.IsDestroyed: false } known
            ? known
            : _grabTransforms[interactor] = SceneObject.AddChild("Grab Transform").Transform;
}
