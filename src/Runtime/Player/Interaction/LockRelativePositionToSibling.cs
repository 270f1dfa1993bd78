using Engine;

/// <summary>Keeps its object at the offset from a sibling that it had when it woke.</summary>
public sealed class LockRelativePositionToSibling : Component
{
    private Vector3 _relativePosition;

    public required Transform Sibling { get; init; }

    protected override void OnAwake() => _relativePosition = Transform.LocalPosition - Sibling.LocalPosition;

    protected override void OnUpdate() => Transform.LocalPosition = Sibling.LocalPosition + _relativePosition;
}
