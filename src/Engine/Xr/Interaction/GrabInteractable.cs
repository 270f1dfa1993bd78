/*
 * Records the object's pose relative to the holding hand whenever the set of holders changes, then
 * has the transformer rebuild the world pose from it on each update while held.
 */
namespace Engine.Xr;

/// <summary>An interactable that follows the hand that holds it, as its <see cref="GrabTransformer"/> says.</summary>
public sealed class GrabInteractable : Interactable
{
    private GrabTransformer? _transformer;

    protected override void OnSelectEntered(InteractionEvent args)
    {
        _transformer ??= SceneObject.Find<GrabTransformer>() ?? SceneObject.Add<GrabTransformer>();
        _transformer.Capture(this);
        base.OnSelectEntered(args);
    }

    protected override void OnSelectExited(InteractionEvent args)
    {
        if (IsSelected)
        {
            // The leaving hand is already off the list, so the offset is retaken from whichever
            // hand is now first; otherwise the object would jump.
            _transformer!.Capture(this);
        }

        base.OnSelectExited(args);
    }

    protected override void OnUpdate()
    {
        if (IsSelected)
        {
            var target = Transform.Pose;
            _transformer!.Process(this, ref target);
            Transform.Pose = target;
        }
    }
}
