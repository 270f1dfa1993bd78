namespace Engine.Physics;

/// <summary>The world axes about which a body cannot turn.</summary>
[Flags]
public enum RotationLocks
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
