using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// A user of the demo types with both keyboards in the flat view of a large and a small window, and in the headset in
/// the small one, and tries the keys of the controls page that are not walked elsewhere in both views. What the user
/// sees is pictured in artifacts/typing-views.
/// </summary>
public sealed class TypingInBothViewsTests : IDisposable
{
    private const int Small = 800;
    private const int SmallHeight = 600;
    private const int Large = 1920;
    private const int LargeHeight = 1080;

    private static readonly string Pictures = Repository.PathOf("artifacts/typing-views");

    private readonly TemporaryFolder _folder = new();
    private User _user = null!;
    private int _pictures;

    public void Dispose()
    {
        _user?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void BothKeyboardsTypeInEitherViewAtEitherSize()
    {
        Repository.BuildPrograms();
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);
        _user = new User(
            "Ada", _folder["ada"], (Large, LargeHeight), "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Prompt == null);
        _user.ResizeWindow(Large, LargeHeight);
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        _user.ClickOn("Navbar/Settings");

        // The demo's first page of the settings is the avatar's, and a press on an open page's button closes it.
        _user.WaitUntil(() => MenuInput.FindShown("UserName") is not null);

        TheKeyboardStepsAsideForTheRealKeys("flat-large");
        AColourTypedOnTheVirtualKeysCountsOnReturn("flat-large", "12ab56");
        _user.ResizeWindow(Small, SmallHeight);
        TheKeyboardStepsAsideForTheRealKeys("flat-small");
        AColourTypedOnTheVirtualKeysCountsOnReturn("flat-small", "654321");
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => !FlatViewSwitch.Instance!.IsFlat);
        TheKeyboardStepsAsideForTheRealKeys("headset-small");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
        TheHeadsetsKeysDoWhatTheControlsPageSays();
        AMeasurementsReadingStaysInTheWindowWhileItsLineIs();
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);
        TheFlatViewsKeysDoWhatTheControlsPageSays();
        _user.Quit();
        Assert.DoesNotContain(" error: ", _user.Output);
    }

    private void TheKeyboardStepsAsideForTheRealKeys(string stage)
    {
        var typed = $"Ada at {stage}";
        var name = _user.Get(() => MenuInput.FindShown("UserName")!.Get<TextField>().TextElement.Text);
        PointAtTheNameField();
        _user.Click();
        _user.WaitUntil(() => Documents.IsKeyboardShown && Keyboard.IsTyping);
        AllInside($"{stage}-keyboard");

        // Selecting all is a shortcut, which leaves the keyboard where it is; the letters that follow send it away.
        _user.Strike("ctrl+a");
        Assert.True(_user.Get(() => Documents.IsKeyboardShown));
        _user.Type(typed);
        _user.WaitUntil(() => !Documents.IsKeyboardShown && Keyboard.IsTyping
            && MenuInput.FindShown("UserName")!.Get<TextField>().TextElement.Text == typed);
        AllInside($"{stage}-keyboard-aside");

        _user.Click();
        _user.WaitUntil(() => Documents.IsKeyboardShown && Keyboard.IsTyping);
        // Escape is the key that the controls page names for hiding the keyboard: it leaves the field as it was.
        _user.Strike("Escape");
        _user.WaitUntil(() => !Documents.IsKeyboardShown && !Keyboard.IsTyping);
        Assert.Equal(name, _user.Get(() => MenuInput.FindShown("UserName")!.Get<TextField>().TextElement.Text));
    }

    private void AColourTypedOnTheVirtualKeysCountsOnReturn(string stage, string colour)
    {
        var before = _user.Get(() => GameSettings.HeadColor.ToHexRgb());
        Assert.NotEqual(colour, before);
        _user.PointAt(
            () => Sight.Of(MenuInput.FindShown("HeadColorPicker/hex-value")?.Get<TextField>().Input), "the hex field");
        _user.Click();
        _user.WaitUntil(() => Documents.IsKeyboardShown);
        _user.Strike("End");
        _user.WaitUntil(() => KeyboardDocument.Instance!.Index == KeyboardDocument.Instance.Text.Length);

        // The hash stays, as a user who types a new colour into it would leave it.
        var length = _user.Get(() => KeyboardDocument.Instance!.Text.Length);
        for (var count = 1; count < length; count++)
        {
            _user.ClickOn("Keyboard/Backspace");
        }

        foreach (var digit in colour)
        {
            _user.ClickOn($"Keyboard/{digit}");
        }

        Assert.Equal(before, _user.Get(() => GameSettings.HeadColor.ToHexRgb()));
        AllInside($"{stage}-colour-typed");
        _user.ClickOn("Keyboard/Return");
        _user.WaitUntil(() => !Documents.IsKeyboardShown
            && string.Equals(GameSettings.HeadColor.ToHexRgb(), colour, StringComparison.OrdinalIgnoreCase));
    }

    private void TheHeadsetsKeysDoWhatTheControlsPageSays()
    {
        const float Stride = 0.2f;
        const float Rise = 0.1f;
        const float Turn = 10;

        var start = _user.Get(() => Eye);
        HoldUntil(Key.W, () => Vector3.Dot(Eye.Position - start.Position, start.Forward with { Y = 0 }) > Stride);
        HoldUntil(Key.E, () => Eye.Position.Y > start.Position.Y + Rise);
        HoldUntil(Key.Q, () => Eye.Position.Y < start.Position.Y);
        HoldUntil(Key.Right, () => float.DeltaAngle(start.Rotation.EulerAngles.Y, Eye.Rotation.EulerAngles.Y) > Turn);

        TheVirtualWorldKeyHidesAndShowsIt();

        // Taking the headset off and on again hides the world, so that the user first sees the real room.
        _user.Press(Key.B);
        _user.WaitUntil(() => !XrSystem.UserPresence.IsPressed);
        _user.Release(Key.B);
        _user.WaitUntil(() => XrSystem.UserPresence.IsPressed && !Presence.Instance!.IsShown);
        _user.Tap(Key.V);
        _user.WaitUntil(() => Presence.Instance!.IsShown);

        _user.Tap(Key.U);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        AllInside("headset-palm-up");
        _user.Tap(Key.U);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
    }

    private void AMeasurementsReadingStaysInTheWindowWhileItsLineIs()
    {
        const float PlaceMetres = 1.5f;
        const float HalfPixel = 0.5f;

        var (eye, forward) = _user.Get(() => (Eye.Position, Eye.Forward));
        var place = (eye + (Vector3.Normalize(forward with { Y = 0 }) * PlaceMetres)) with { Y = 0 };
        MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Ruler", place, 0);

        // The line's middle is seen further and further towards the window's right edge, and past it.
        var (a, b) = _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Span);
        foreach (var share in new[] { 0f, 0.9f, 1f, 1.05f })
        {
            SeeAt((a + b) / 2, share);
            var (reading, isLineInView) = _user.Get(() => Documents.MeasurementReading);
            var window = _user.WindowSize;
            _user.SavePicture(Path.Combine(Pictures, $"{_pictures++:D2}-reading-{share:F2}-of-the-half-width.png"));
            if (isLineInView)
            {
                var where = $"The reading at {share} of the half width, from {reading.Min} to {reading.Max} in {window},";
                Assert.True(reading.IsInFront, $"{where} lies behind the eye.");
                // The reading is held against the edge, which its quad may touch by a rounding error.
                var edge = new Vector2(HalfPixel);
                Assert.True(
                    reading.Min == Vector2.Clamp(reading.Min, -edge, window + edge)
                    && reading.Max == Vector2.Clamp(reading.Max, -edge, window + edge),
                    $"{where} leaves the window while its line is in it.");
            }
        }
    }

    /// <summary>
    /// Turns the head about the vertical until the point is seen that share of the half width right of the middle.
    /// </summary>
    private void SeeAt(Vector3 point, float share)
    {
        const float CloseEnoughShare = 0.02f;
        const int Attempts = 6;

        var halfView = _user.Get(() => float.RadiansToDegrees(
            MathF.Atan(MathF.Tan(float.DegreesToRadians(Camera.Main!.FieldOfView / 2)) * Camera.Main!.Aspect)));
        var aim = point;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            _user.LookAt(aim);
            var seen = _user.Get(() => (Camera.Main!.WorldToScreenPoint(point).X / Screen.Width * 2) - 1);
            if (MathF.Abs(seen - share) < CloseEnoughShare)
            {
                return;
            }

            // Turning right moves what is seen to the left.
            var eye = _user.Get(() => Eye.Position);
            aim = eye + (Quaternion.AngleAxis((seen - share) * halfView, Vector3.Up) * (aim - eye));
        }
    }

    private void TheFlatViewsKeysDoWhatTheControlsPageSays()
    {
        const float Flight = 0.3f;

        var start = _user.Get(() => Eye);
        HoldUntil(Key.W, () => Vector3.Dot(Eye.Position - start.Position, start.Forward) > Flight);
        HoldUntil(Key.E, () => Eye.Position.Y > start.Position.Y + Flight);

        // Teleporting belongs to the headset alone, as the page says: here the key leaves the eye where it is, once
        // the flight has eased to a stop.
        var before = _user.Get(() => Eye.Position);
        _user.Repeat(() => before == (before = _user.Get(() => Eye.Position)));
        _user.Tap(Key.T);
        _user.Get(() => true);
        _user.Get(() => true);
        Assert.Equal(before, _user.Get(() => Eye.Position));

        TheVirtualWorldKeyHidesAndShowsIt();
    }

    private void TheVirtualWorldKeyHidesAndShowsIt()
    {
        _user.Tap(Key.V);
        _user.WaitUntil(() => !Presence.Instance!.IsShown);
        _user.SavePicture(Path.Combine(Pictures, $"{_pictures++:D2}-virtual-world-hidden.png"));
        _user.Tap(Key.V);
        _user.WaitUntil(() => Presence.Instance!.IsShown);
    }

    private void HoldUntil(Key key, Func<bool> condition)
    {
        _user.Press(key);
        _user.WaitUntil(condition);
        _user.Release(key);
    }

    private static Pose Eye => Camera.Main!.Transform.Pose;

    private void PointAtTheNameField() =>
        _user.PointAt(() => Sight.Of(MenuInput.FindShown("UserName")?.Get<TextField>().Input), "the name field");

    private void AllInside(string stage) =>
        Framing.AllInside(_user, Path.Combine(Pictures, $"{_pictures++:D2}-{stage}.png"), stage);
}
