using Engine;
using Engine.Xr;
using Runtime.Interfaces;

namespace Runtime.Player;

/// <summary>The interactable of doors and the like, which each hand takes at the point closest to it.</summary>
public sealed class XRNetworkGrabInteractable : Interactable, INotifyAssetDataApplied
{
    private Transform? _leftGrabTransform;
    private Transform? _rightGrabTransform;

    public override Transform GetAttachTransform(Interactor interactor)
    {
        if (interactor.Handedness == Handedness.None)
        {
            return base.GetAttachTransform(interactor);
        }

        // Made only when asked for, or a door that is saved again would get them as parts.
        var grab = interactor.Handedness == Handedness.Left
            ? _leftGrabTransform ??= SceneObject.AddChild("Left Grab Transform").Transform
            : _rightGrabTransform ??= SceneObject.AddChild("Right Grab Transform").Transform;
        if (TryGetClosestPoint(interactor.AttachTransform.Position, out var closest))
        {
            grab.Position = closest;
        }

        return grab;
    }

    public void OnAssetDataApplied() => this.ReinitializeColliders();
}
