using Engine;
using Engine.Physics;
using Engine.Xr;
using Runtime.Utils;

namespace Runtime.Alignment;

/// <summary>A surface that a teleport ray can be aimed at, to stand on it at life size.</summary>
public class AlignmentInteractable : Interactable
{
    private const float SteepestSlopeDegrees = 30;

    public AlignmentInteractable() => InteractionLayers = LayerMask.Of(Runtime.InteractionLayers.Teleport);

    /// <summary>
    /// Whether the destination stands the user among the scene's furniture, which must then leave room for the body.
    /// </summary>
    public virtual bool StandsAmongTheFurniture => true;

    /// <summary>The point to stand on and the scale to stand there at, if the surface offers any at the hit.</summary>
    public virtual bool TryGetTeleportDestination(RaycastHit hit, out Vector3 destination, out float scale)
    {
        (destination, scale) = (hit.Point, 1);
        return Vector3.Angle(Vector3.Up, hit.Normal) <= SteepestSlopeDegrees;
    }

    protected override void OnSelectEntered(InteractionEvent args)
    {
        WorldOrigin.Instance?.Focus(args);
        base.OnSelectEntered(args);
    }

    protected override void OnSelectExited(InteractionEvent args)
    {
        WorldOrigin.Instance?.Unfocus(args).PrintExceptionsOnFaulted();
        base.OnSelectExited(args);
    }
}
