using Engine;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>Keeps a held object on the floor of its parent.</summary>
public sealed class XRLocalFloorLockedGrabTransformer : GrabTransformer
{
    public override void Process(GrabInteractable grabbed, ref Pose target)
    {
        base.Process(grabbed, ref target);
        target = target with { Position = target.Position with { Y = Transform.Parent?.Position.Y ?? 0 } };
    }
}
