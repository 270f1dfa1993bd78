namespace Runtime.AssetManagement.Assets;

/// <summary>The beginnings of object names by which a model's author says what an object is.</summary>
public static class NamePrefixes
{
    /// <summary>Gets no document, and neither does anything below it.</summary>
    public const string Temporary = "Temporary_";

    public const string Placeable = "Placeable_";
    public const string Waypoint = "Waypoint_";
    public const string Ambient = "Ambient_";
    public const string Human = "Human_";

    /// <summary>A surface on which nothing may be placed.</summary>
    public const string Blocked = "Blocked_";

    /// <summary>A placeable's child whose up axis points at the surface that it snaps to.</summary>
    public const string Snap = "Snap";

    /// <summary>An object that opens, if it has the markers below among its children.</summary>
    public const string Door = "Door_";

    public const string Handle = "Handle";
    public const string Hinge = "Hinge";
    public const string SlideStart = "Start";
    public const string SlideLimit = "Limit";
}
