namespace Engine.UI;

/// <summary>The axis along which a <see cref="ScrollView"/> moves.</summary>
public enum ScrollDirection
{
    Vertical,
    Horizontal,
}
