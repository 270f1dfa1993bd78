using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Windowing;
using Runtime.Player;
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>
/// A ruler on the floor beyond the dining table, seen across the table top in the headset and in the flat view, for
/// the host of one size of window: its reading is drawn over the table that stands in front of it.
/// </summary>
internal sealed class ReadingWalk(HostAndGuest users)
{
    // The floor on the near side of the table, where the ruler is set down, and the floor beyond its far end.
    private static readonly Vector3 BeforeTheTable = new(-1.85f, 0, -1.6f);
    private static readonly Vector3 NearTheTable = new(-1.85f, 0, -0.45f);
    private static readonly Vector3 RoundTheTable = new(0.6f, 0, 1.1f);
    private static readonly Vector3 BeyondTheTable = new(-1.85f, 0, 2.2f);

    // Low enough over the table top for it to hide what lies just beyond it, the reading included, in any window, and
    // high enough to look across it rather than under it.
    private const float EyeOverTheTable = 1.05f;
    private const float EyeJustOverTheTable = 0.85f;

    // Of the reading's rectangle: how much of it must change when the reading is drawn, and by how much a pixel must.
    internal const float DrawnShare = 0.3f;
    private const float ChangedLuminance = 0.1f;

    private readonly User _user = users.Host.Settled();

    public void TheReadingShowsOverTheFurnitureInFrontOfIt()
    {
        _user.InTheFlatView(false);
        _user.TeleportTo(BeforeTheTable);
        if (_user.Get(() => Placed("Ruler") is null))
        {
            MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Ruler", NearTheTable, 0);
        }

        _user.TeleportTo(RoundTheTable);
        _user.TeleportTo(BeyondTheTable);
        foreach (var isFlat in new[] { false, true })
        {
            _user.InTheFlatView(isFlat);
            _user.BringTheEyeBetween(() => Camera.Main!.Transform.Position.Y, EyeJustOverTheTable, EyeOverTheTable);
            var (a, b) = _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Span);
            _user.LookAt((a + b) / 2);
            var view = isFlat ? "flat" : "headset";
            Assert.True(_user.Get(() => IsBehindFurniture), $"In the {view} the table does not hide the reading.");
            var (reading, isLineInView) = _user.Get(() => Documents.MeasurementReading);
            Assert.True(isLineInView && reading.IsInFront);

            var shown = Path.Combine(users.Pictures, $"reading-over-the-table-{view}.png");
            var hidden = Path.Combine(users.Pictures, $"reading-over-the-table-{view}-without-it.png");
            _user.SavePicture(shown);

            // The same view without the reading is what the reading is measured against; only its face is switched
            // off for that one picture.
            _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Face.Enabled = false);
            _user.SavePicture(hidden);
            _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Face.Enabled = true);
            var drawn = ChangedShare(shown, hidden, reading);
            Assert.True(
                drawn > DrawnShare,
                $"In the {view} only {drawn:P0} of the reading's place from {reading.Min} to {reading.Max} shows it.");
        }
    }

    /// <summary>Whether a ray from the eye to the middle of the reading meets the table first.</summary>
    private static bool IsBehindFurniture
    {
        get
        {
            var eye = Camera.Main!.Transform.Position;
            var face = Placed("Ruler")!.Get<RulerVisuals>().Label.Face.Transform.Position;
            var way = face - eye;
            return PhysicsQuery.Raycast(new Ray(eye, way.Normalized), out var hit, way.Length())
                && hit.Collider.SceneObject.FindInParents<Placeable>() is { } piece
                && piece.SceneObject.Name.Contains("Dining table", StringComparison.Ordinal);
        }
    }

    /// <summary>The share of the pixels in the reading's rectangle that differ between the two pictures.</summary>
    internal static float ChangedShare(string shown, string hidden, SeenDocument reading)
    {
        using var first = Pictures.Open(shown);
        using var second = Pictures.Open(hidden);
        var (changed, all) = (0, 0);
        for (var y = (int)MathF.Ceiling(reading.Min.Y); y < (int)reading.Max.Y; y++)
        {
            for (var x = (int)MathF.Ceiling(reading.Min.X); x < (int)reading.Max.X; x++)
            {
                if (first.LuminanceAt(x, y) is not { } before || second.LuminanceAt(x, y) is not { } after)
                {
                    continue;
                }

                var difference = MathF.Abs(before - after);
                (changed, all) = (changed + (difference > ChangedLuminance ? 1 : 0), all + 1);
            }
        }

        return all == 0 ? 0 : changed / (float)all;
    }
}
