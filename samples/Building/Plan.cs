/*
 * Holds the measurements that the rest of the building is derived from. Each room lists its
 * openings, and a door between two rooms is one Opening listed by both. Static properties are
 * initialised in the order written, so the doors must stay above the rooms, and the rooms above
 * Rooms, or nulls would end up in the lists.
 */
using static Samples.Palette;

namespace Samples;

/// <summary>The floor plan: a living room with its kitchen, and a bedroom and a bathroom to the east of it.</summary>
internal static class Plan
{
    /// <summary>
    /// Shell compares an accent's heading with these by ==, so use the constants. A room needs an
    /// Accent, as the default would mean North with a null finish.
    /// </summary>
    public const float North = 0;
    public const float East = 90;
    public const float South = 180;
    public const float West = 270;

    public const float Height = 2.7f;
    public const float OuterWall = 0.3f;
    private const float InnerWall = 0.15f;
    private const float DoorHeight = 2.1f;

    public static Opening FrontDoor { get; } = new(new(0.45f, 0, -3.4f), South, 1, DoorHeight, OuterWall);

    /// <summary>
    /// From x = 3 the depth of 0.15 reaches the bedroom's wall at 3.15, so the hole touches both
    /// rooms.
    /// </summary>
    public static Opening BedroomDoor { get; } = new(new(3, 0, 1.35f), East, 1, DoorHeight, InnerWall);

    public static Opening BathroomDoor { get; } = new(new(3, 0, -1.15f), East, 0.9f, DoorHeight, InnerWall);

    public static Room Living { get; } = new(
        "Living room",
        new Bounds(new(-3.4f, 0, -3.4f), new(3, Height, 4.2f)),
        OakBoards,
        Plaster,
        [
            Window(new(-3.4f, 0, -0.4f), West, 2, 2.4f),
            Window(new(-3.4f, 0, 2.3f), West, 2, 2.4f),
            Window(new(-1.95f, 0, 4.2f), North, 2, 2.4f),
            FrontDoor, BedroomDoor, BathroomDoor,
        ])
    {
        Accent = (North, GreenPaint),
    };

    public static Room Bedroom { get; } = new(
        "Bedroom",
        new Bounds(new(3.15f, 0, 0.05f), new(6.75f, Height, 4.2f)),
        OakBoards,
        Plaster,
        [Window(new(4.75f, 0, 4.2f), North, 2, 2.4f), BedroomDoor])
    {
        Accent = (East, ClayPaint),
    };

    public static Room Bathroom { get; } = new(
        "Bathroom",
        new Bounds(new(3.15f, 0, -3.4f), new(6.75f, Height, -0.1f)),
        FloorTiles,
        Plaster,
        [Window(new(4.9f, 1.1f, -3.4f), South, 1.8f, 1.3f), BathroomDoor])
    {
        Accent = (East, BlueTiles),
        HasSkirting = false,
    };

    public static Room[] Rooms { get; } = [Living, Bedroom, Bathroom];

    /// <summary>
    /// Distinct drops the second listing of each shared door: ten entries become eight.
    /// </summary>
    public static IEnumerable<Opening> Openings => Rooms.SelectMany(room => room.Openings).Distinct();

    /// <summary>
    /// From x = -3.7 to 7.05 and z = -3.7 to 4.5, where the outer ends of the openings lie.
    /// </summary>
    public static Bounds Outline =>
        Rooms.Select(room => room.Space).Aggregate((all, next) => all.Including(next)).Expanded(OuterWall);

    private static Opening Window(Vector3 sill, float heading, float width, float height) =>
        new(sill, heading, width, height, OuterWall) { IsWindow = true };
}
