namespace Engine.UI;

/// <summary>The numbers by which a panel tells pointers apart.</summary>
public static class PointerIds
{
    /// <summary>The one pointer that hovers without being pressed.</summary>
    public const int Mouse = 0;

    /// <summary>The first finger; further ones count up from it. A finger leaves when it lifts.</summary>
    public const int Touch = 1;
}
