using Engine;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// One user alone in the sample apartment opens a door and moves furniture, with nothing but mouse and keyboard, in the
/// simulated headset and in the flat-screen view. What the user sees is pictured in artifacts/walk.
/// </summary>
public sealed class DoorsAndFurnitureTests : IDisposable
{
    private static readonly string Pictures = Repository.PathOf("artifacts/walk");

    private readonly TemporaryFolder _folder = new();
    private readonly User _user;

    public DoorsAndFurnitureTests()
    {
        Child.Run(Repository.PathOf("run.sh"), ["--version"]);
        Directory.CreateDirectory(Pictures);
        _user = new User("Cleo", _folder["cleo"], "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Location.ClientLocation is not null && Prompt is null);
    }

    public void Dispose()
    {
        _user.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void DoorsOpenByTheirHandlesInBothViews()
    {
        // Degrees for the hinged door, centimetres for the sliding one.
        const float Opened = 25;
        const float Shut = 8;

        _user.TeleportTo(BeforeTheDoor);
        DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        _user.TeleportTo(new Vector3(1.8f, 0, 0.9f));
        DragHandle("Bedroom", 0.5f, () => OpeningOf("Bedroom") > Opened);
        Picture("headset");

        _user.TeleportTo(BeforeTheDoor);
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);

        // A click on the leaf or on the handle leaves the selection alone, and the door as it was.
        var leaf = _user.Get(() => DoorNamed("Bathroom").Transform.TransformPoint(new Vector3(0, 0.3f, 0)));
        foreach (var point in new[] { leaf, _user.Get(() => HandleOf("Bathroom")) })
        {
            _user.LookAt(point);
            _user.PointAt(() => Sight.Of(point, DoorNamed("Bathroom")));
            _user.Click();
            _user.Repeat(() => _user.Get(() => IClickable.Selection is null && !IsHeld(DoorNamed("Bathroom"))));
        }

        Assert.True(_user.Get(() => CameraView.Instance!.Selector.Gizmo.SceneObject.IsActive) is false);
        DragHandle("Bathroom", 0, () => OpeningOf("Bathroom") < Shut);
        DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        Picture("flat");
        Assert.Null(_user.Get(() => IClickable.Selection?.OwnerComponent.SceneObject.Name));
    }

    /// <summary>Takes the door by its handle, and draws the cursor to where the handle stands at that share.</summary>
    private void DragHandle(string door, float share, Func<bool> isDone)
    {
        var handle = _user.Get(() => HandleOf(door));
        _user.LookAt(handle);
        _user.PointAt(() => Sight.Of(handle, DoorNamed(door)));
        _user.Press();
        _user.WaitUntil(() => IsHeld(DoorNamed(door)));
        var target = _user.Get(() => OpenedHandleOf(door, share));
        _user.PointAt(target);
        _user.WaitUntil(isDone);
        _user.Release();
        _user.WaitUntil(() => !IsHeld(DoorNamed(door)));
    }

    private void Picture(string name)
    {
        _user.SavePicture(Path.Combine(Pictures, $"doors-{name}.png"));
        File.WriteAllText(Path.Combine(Pictures, "doors.log"), _user.Output);
    }
}
