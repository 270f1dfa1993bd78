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
/// window: nothing under the cursor reacts while it drags, and all of it does again once it is let go.
/// </summary>
internal sealed class DragBlockerWalk(HostAndGuest users)
{
    private readonly User _user = users.Host.Settled();

    private static bool IsAMenuHovered =>
        Scene.Main.FindAll<Interactable>().Any(part => part is { IsMenu: true, IsHovered: true });

    private static SceneObject Sofa => Piece("Sofa");

    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem()
    {
        _user.InTheFlatView(false);
        _user.TeleportTo(new Vector3(0.6f, 0, 1.6f));
        _user.InTheFlatView(true);

        // The middle of the sofa lies inside it, and the ray from the eye meets it on the way there.
        var sofa = _user.Get(() => DrawnBounds(Sofa).Center);
        _user.SelectInTheFlatView(() => Sofa, sofa);

        // The view turns aside, clear of the documents that open in its middle, so that the vertical arrow lies to one side of its middle, its grip level with it.
        var aside = _user.Get(() => Routines.GripOf(Vector3.Up) - (Camera.Main!.Transform.Right * 1.2f));
        _user.LookAt(aside);
        var start = _user.Get(() => Sofa.Transform.Pose);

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

        // The sofa goes back where it stood, for the walks that follow.
        var place = start.Position;
        _user.Repeat(() =>
        {
            _user.Press(Key.Control);
            _user.Tap(Key.Z);
            _user.Release(Key.Control);
            return _user.Get(() => Vector3.Distance(Sofa.Transform.Position, place)) < 0.01f;
        });
    }

    /// <summary>Presses the vertical arrow and drags across the element, pictured halfway, and lets go there.</summary>
    private void DragAcross(Func<Aim?> target, string what)
    {
        var grip = _user.Get(() => Routines.GripOf(Vector3.Up));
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
        _user.Get(() => true);
    }
}
