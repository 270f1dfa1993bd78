/*
 * Targets the reachable interactable nearest the hand, or keeps the one already held without
 * searching again.
 */
namespace Engine.Xr;

/// <summary>Takes hold of what is within the hand's reach.</summary>
public class DirectInteractor : InputInteractor
{
    public required SphereCaster NearCaster { get; init; }

    private protected override Interactable? FindTarget() => Selected ?? FindNearest();

    private protected Interactable? FindNearest()
    {
        Interactable? nearest = null;
        var shortest = float.PositiveInfinity;
        // Short of full tracking nothing is searched and the result is null.
        foreach (var collider in Tracking == HandTracking.Full ? NearCaster.Cast() : [])
        {
            var distance = Vector3.DistanceSquared(collider.ClosestPoint(Transform.Position), Transform.Position);
            // A collider without a reachable owner leaves the shortest distance alone, so it
            // cannot mask a farther target.
            if (distance < shortest && TargetOf(collider) is { } target)
            {
                (nearest, shortest) = (target, distance);
            }
        }

        return nearest;
    }
}
