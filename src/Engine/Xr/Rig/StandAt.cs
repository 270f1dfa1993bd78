namespace Engine.Xr;

/// <summary>Moves the rig until the user stands on a point.</summary>
public sealed class StandAt : IBodyTransformation
{
    public Vector3 TargetPosition { get; set; }

    public void Apply(XrOrigin origin) => origin.Transform.Position += TargetPosition - origin.GroundPosition;
}
