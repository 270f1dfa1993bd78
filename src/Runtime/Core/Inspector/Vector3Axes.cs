namespace Runtime.Inspector;

/// <summary>The components of a vector that the property panel offers.</summary>
[Flags]
public enum Vector3Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
