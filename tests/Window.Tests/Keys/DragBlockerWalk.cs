using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Interfaces;
using Runtime.Player;
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>
/// A gizmo drag in the flat view whose cursor crosses the open menu and then the library, for the host of one size of
/// window: nothing under the cursor reacts while it drags, and all of it does again once it is let go. Before, the
/// sofa's up arrow says why it does not lift the sofa while the sofa keeps to its surface.
/// </summary>
internal sealed class DragBlockerWalk(HostAndGuest users)
{
    private readonly User _user = users.Host.Settled();

    private static bool IsAMenuHovered =>
        Scene.Main.FindAll<Interactable>().Any(part => part is { IsMenu: true, IsHovered: true });

    private static SceneObject Sofa => Piece("Sofa");

    private static CameraGizmo Gizmo => CameraView.Instance!.Selector.Gizmo;

    private static bool KeepsToItsSurface => Sofa.Get<Placeable>().EnableContinuousSnap;

    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem()
    {
        // Pictured in both views, for the user's own hands, which only the headset draws; the guest's are in both.
        _user.InTheFlatView(false);
        _user.TeleportTo(new Vector3(0.6f, 0, 1.6f));
        _user.SavePicture(Path.Combine(users.Pictures, "beside-the-sofa-headset.png"));
        _user.InTheFlatView(true);
        _user.SavePicture(Path.Combine(users.Pictures, "beside-the-sofa-flat.png"));

        // The middle of the sofa lies inside it, and the ray from the eye meets it on the way there.
        var sofa = _user.Get(() => DrawnBounds(Sofa).Center);
        _user.SelectInTheFlatView(() => Sofa, sofa);

        _user.LookAt(_user.Get(() => AsideOf(Routines.GripOf(Vector3.Up))));
        var start = _user.Get(() => Sofa.Transform.Pose);
        TheUpArrowSaysWhyItDoesNotLiftTheSofa();

        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        var group = _user.Get(() => MenuInput.FindShown("Navbar/Settings") is { IsChecked: true }) ? "Session" : "Settings";
        DragAcross(() => Sight.Of(MenuInput.FindShown($"Navbar/{group}")), "menu");
        Assert.False(
            _user.Get(() => MenuInput.FindShown($"Navbar/{group}") is { IsChecked: true }),
            $"The drag pressed {group} in the menu.");

        // Let go, the cursor works the menu again where it rests.
        _user.PointAt(() => Sight.Of(MenuInput.FindShown($"Navbar/{group}")), group);
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);

        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        if (_user.Get(() => MenuInput.FindShown("Library/Back") is not null))
        {
            _user.ClickOn("Library/Back");
        }

        DragAcross(() => Sight.Of(Tile("Built-In")), "library");
        Assert.True(
            _user.Get(() => MenuInput.FindShown("Library/Back") is null && Tile("Built-In") is not null),
            "The drag opened a group of the library.");
        _user.PointAt(() => Sight.Of(Tile("Built-In")), "the library's tile");
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);

        // The sofa goes back where it stood, and keeps to its surface again, for the walks that follow.
        var place = start.Position;
        _user.Repeat(() =>
        {
            _user.Press(Key.Control);
            _user.Tap(Key.Z);
            _user.Release(Key.Control);
            return _user.Get(() => Vector3.Distance(Sofa.Transform.Position, place)) < 0.01f;
        });
        _user.ClickOn("Toolbar/EnableContinuousSnap");
        _user.WaitUntil(() => KeepsToItsSurface);
    }

    /// <summary>
    /// Where to look for the point to lie to the right of the window's middle, beside the documents that open there,
    /// whatever the window's width.
    /// </summary>
    private static Vector3 AsideOf(Vector3 point)
    {
        // Of the way from the window's middle to its right edge.
        const float Share = 0.8f;

        var eye = Camera.Main!;
        var halfWidth = MathF.Tan(float.DegreesToRadians(eye.FieldOfView / 2)) * eye.Aspect;
        var degrees = float.RadiansToDegrees(MathF.Atan(Share * halfWidth));
        var way = point - eye.Transform.Position;
        return eye.Transform.Position + (Quaternion.AngleAxis(-degrees, Vector3.Up) * way);
    }

    /// <summary>
    /// The sofa keeps to its surface, as a scene has it: its up arrow is grey, and a press and a drag on it say why,
    /// beside the cursor, and leave sofa and gizmo where they are. The toolbar's switch then lets it be lifted.
    /// </summary>
    private void TheUpArrowSaysWhyItDoesNotLiftTheSofa()
    {
        Assert.True(_user.Get(() => KeepsToItsSurface));
        var (place, grip) = _user.Get(() => (Sofa.Transform.Position, Routines.GripOf(Vector3.Up)));
        _user.PointAt(grip);
        _user.Press();
        for (var step = 1; step <= 4; step++)
        {
            _user.MoveCursorTo(_user.Get(() => Sight.Cursor) + new Vector2(0, -20));
        }

        var (hint, isDragging, sofa, gizmo) =
            _user.Get(() => (Gizmo.Hint, Gizmo.Dragging, Sofa.Transform.Position, Gizmo.Transform.Position));
        _user.SavePicture(Path.Combine(users.Pictures, "up-arrow-of-a-sofa-that-keeps-to-its-surface.png"));
        _user.Release();
        Assert.False(isDragging, "The up arrow of a sofa that keeps to its surface was dragged.");
        Assert.Equal(_user.Get(() => Localization.Get("MainMenu", "keptOnSurface")), hint);
        Near.Equal(place, sofa, 0.005f);
        Near.Equal(place, gizmo, 0.005f);

        _user.ClickOn("Toolbar/EnableContinuousSnap");
        _user.WaitUntil(() => !KeepsToItsSurface);
    }

    /// <summary>Presses the vertical arrow and drags across the element, pictured halfway, and lets go there.</summary>
    private void DragAcross(Func<Aim?> target, string what)
    {
        var (grip, covers) = _user.Get(() =>
        {
            var grip = Routines.GripOf(Vector3.Up);
            var pixel = Sight.Of(grip).Pixel;
            return (grip, Documents.Shown
                .Where(seen => seen.IsInFront && pixel == Vector2.Clamp(pixel, seen.Min, seen.Max))
                .Select(seen => seen.Name).ToArray());
        });
        Assert.True(covers.Length == 0, $"With the {what} open, the arrow lies under {string.Join(", ", covers)}.");
        _user.PointAt(grip);
        _user.Press();
        _user.MoveCursorTo(_user.Get(() => Sight.Cursor) + new Vector2(0, -1));
        Assert.True(_user.Get(() => CameraView.Instance!.Selector.Gizmo.Dragging), $"The arrow was missed before the {what}.");
        var pixel = _user.Get(target)!.Value.Pixel;
        var from = _user.Get(() => Sight.Cursor);
        for (var step = 1; step <= 4; step++)
        {
            _user.MoveCursorTo(Vector2.Lerp(from, pixel, step / 4f));
            Assert.False(_user.Get(() => IsAMenuHovered), $"The drag hovers the {what}.");
        }

        _user.SavePicture(Path.Combine(users.Pictures, $"drag-across-the-{what}.png"));
        Assert.True(_user.Get(() => CameraView.Instance!.Selector.Gizmo.Dragging));
        _user.Release();
        Assert.False(_user.Get(() => Keyboard.IsTyping), $"The drag across the {what} gave a text field the keys.");
    }
}
