namespace Runtime;

/// <summary>The layers of scene objects, by which cameras and physics tell them apart.</summary>
public static class Layers
{
    /// <summary>The building: surfaces that carry furniture and its shadows.</summary>
    public const int Default = 0;

    /// <summary>Menus, which stop a placement ray.</summary>
    public const int UI = 5;

    public const int Placeable = 6;

    /// <summary>An object while it is pictured to find its duplicates.</summary>
    public const int XRay = 7;

    /// <summary>The user's controllers, rays and real room, which are no part of the virtual world.</summary>
    public const int Rig = 8;

    /// <summary>The points and lines of measuring tools, which can be held but are in nothing's way.</summary>
    public const int Handle = 9;
}
