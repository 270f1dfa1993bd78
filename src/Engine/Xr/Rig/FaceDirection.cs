namespace Engine.Xr;

/// <summary>Turns the rig about the head until the user faces a horizontal direction.</summary>
public sealed class FaceDirection : IBodyTransformation
{
    public Vector3 TargetDirection { get; set; } = Vector3.Forward;

    public void Apply(XrOrigin origin)
    {
        var turn = Vector3.SignedAngle(origin.Head.Forward with { Y = 0 }, TargetDirection with { Y = 0 }, Vector3.Up);
        origin.Transform.RotateAround(origin.Head.Position, Vector3.Up, turn);
    }
}
