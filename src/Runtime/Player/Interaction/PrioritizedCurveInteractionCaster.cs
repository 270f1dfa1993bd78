using Engine;
using Engine.Physics;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>A caster that reaches colliders on its priority layers through whatever stands in front of them.</summary>
public sealed class PrioritizedCurveInteractionCaster : CurveCaster
{
    public required LayerMask PriorityLayers { get; init; }

    public override bool CheckCollidersBetweenPoints(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var mask = Mask;
        Mask = PriorityLayers;
        var hitsPriority = base.CheckCollidersBetweenPoints(from, to, out hit);
        Mask = mask;
        return hitsPriority || base.CheckCollidersBetweenPoints(from, to, out hit);
    }
}
