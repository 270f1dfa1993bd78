using Engine.Physics;

namespace Engine.Xr;

/// <summary>Finds the first solid collider along a ray or a curve, one straight piece at a time.</summary>
public class CurveCaster : InteractionCaster
{
    /// <summary>The length of a straight ray, in world units.</summary>
    public float CastDistance { get; set; } = 30;

    public virtual bool CheckCollidersBetweenPoints(Vector3 from, Vector3 to, out RaycastHit hit) =>
        PhysicsQuery.Raycast(new Ray(from, to - from), out hit, Vector3.Distance(from, to), Filter);
}
