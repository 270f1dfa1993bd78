/*
 * Walks a stored object tree from the top down and stores a door under the guid of each object
 * that carries a full set of door markers. ProcessAsset fetches the children, has MakeDoor read
 * the markers among them, stores the result, and then calls itself on the children that are left.
 * MakeDoor hands the movement over to Turning or Sliding. Nothing is kept between calls, as the
 * results go to the asset manager.
 */
using System.Globalization;
using Engine;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>
/// Makes a door of each object named "Door_…" that has a child "Handle" and either a "Hinge" or a "Start" and a
/// "Limit". A hinge's name may go on with its angle or "Free", and with "Parallel": "Hinge_-110_Parallel".
/// </summary>
public sealed class DoorProcessor : IAssetProcessor
{
    private const int DefaultAngle = 90;

    /// <summary>
    /// Reads only the part after the first underscore. "Hinge_-110_Parallel" gives true and -110,
    /// and "Hinge_Free" gives true and 0, since the failed parse has set the angle to 0. "Hinge"
    /// and "Hinge_Parallel" give false, and the angle must then be ignored.
    /// </summary>
    public static bool TryParseHingeAngle(string? name, out int angle)
    {
        var token = name?.Split('_').ElementAtOrDefault(1);
        return int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out angle)
            || string.Equals(token, "Free", StringComparison.OrdinalIgnoreCase);
    }

    public static bool HasParallelToken(string? name) =>
        name is not null && name.Split('_').Skip(1).Contains("Parallel", StringComparer.OrdinalIgnoreCase);

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        if (asset is SerializedDoorAsset)
        {
            return;
        }

        var objectAsset = (SerializedObjectAsset)asset;
        // The results keep the order of SubObjects, on which MakeDoor relies to pair each child
        // with its transform.
        var children = await Task.WhenAll(objectAsset.SubObjects.Select(FetchObjectAsync));

        // A scene whose file happens to be named like a door stays a scene.
        if (objectAsset is not SerializedSceneAsset
            && IsNamed(objectAsset, NamePrefixes.Door)
            && MakeDoor(objectAsset, children) is { } door)
        {
            await IAssetManager.Current.UpdateAssetAsync(door);
            Log.Info($"Made a {door.GetType()}! {door.Guid}");
            // The door no longer lists its markers, so only its other children are searched for
            // further doors.
            children = Array.FindAll(children, child => !IsMarker(child));
        }

        foreach (var child in children)
        {
            await ProcessAsset(child);
        }
    }

    private static async Task<SerializedObjectAsset> FetchObjectAsync(Guid guid) =>
        await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid) as SerializedObjectAsset
        ?? throw new InvalidDataException($"No object asset with guid {guid} could be loaded.");

    private static bool IsNamed(SerializedObjectAsset asset, string prefix) =>
        asset.Name?.StartsWith(prefix, StringComparison.Ordinal) ?? false;

    private static bool IsMarker(SerializedObjectAsset child) =>
        IsNamed(child, NamePrefixes.Handle) || IsNamed(child, NamePrefixes.Hinge)
        || IsNamed(child, NamePrefixes.SlideStart) || IsNamed(child, NamePrefixes.SlideLimit);

    private static SerializedDoorAsset? MakeDoor(SerializedObjectAsset source, SerializedObjectAsset[] children)
    {
        List<(SerializedObjectAsset Document, SerializedTransform Place)> parts =
            [.. children.Zip(source.SubObjectTransforms)];
        SerializedDoorAsset? door = null;
        // A hinge decides the kind of door even if a Start and a Limit are there too. A Start or a
        // Limit alone makes no door.
        if (PlaceOf(NamePrefixes.Hinge) is { } hinge)
        {
            door = Turning(hinge, children.Where(child => IsNamed(child, NamePrefixes.Hinge)));
        }
        else if (PlaceOf(NamePrefixes.SlideStart) is { } start && PlaceOf(NamePrefixes.SlideLimit) is { } limit)
        {
            door = Sliding(limit.LocalPosition - start.LocalPosition);
        }

        if (door is null || PlaceOf(NamePrefixes.Handle) is not { } handle)
        {
            return null;
        }

        // PlaceOf searches this same list, so the markers may go only after the handle has been
        // looked up.
        parts.RemoveAll(part => IsMarker(part.Document));
        door.Guid = source.Guid;
        door.Name = source.Name![NamePrefixes.Door.Length..];
        door.SubObjects = [.. parts.Select(part => part.Document.Guid)];
        door.SubObjectTransforms = [.. parts.Select(part => part.Place)];
        door.LocalHandlePosition = handle.LocalPosition;
        return door;

        // Of several matches the last counts. Without a match, FindLast returns a default tuple,
        // whose Place is null.
        SerializedTransform? PlaceOf(string marker) => parts.FindLast(part => IsNamed(part.Document, marker)).Place;
    }

    private static SerializedTurningDoorAsset Turning(
        SerializedTransform place, IEnumerable<SerializedObjectAsset> hinges)
    {
        var door = new SerializedTurningDoorAsset
        {
            HingePosition = place.LocalPosition,
            HingeAxis = place.LocalRotation * Vector3.Up,
            AngleLimit = DefaultAngle,
        };
        // A name without an angle leaves the limit as it stands: "Hinge_70" followed by "Hinge"
        // ends with 70, and "Hinge" alone keeps 90.
        foreach (var hinge in hinges)
        {
            door.AngleLimit = TryParseHingeAngle(hinge.Name, out var angle) ? angle : door.AngleLimit;
            door.IsParallelogram = HasParallelToken(hinge.Name);
        }

        return door;
    }

    /// <summary>
    /// A Start at (0, 0, 0) and a Limit at (2, 0, 0) give the direction (1, 0, 0) and the distance
    /// 2.
    /// </summary>
    private static SerializedSlidingDoorAsset Sliding(Vector3 travel) =>
        new() { SlideDirection = travel.Normalized, SlideDistance = travel.Length() };
}
