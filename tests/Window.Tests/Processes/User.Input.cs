using System.Runtime.CompilerServices;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;

namespace Window.Tests;

// Each action returns once the program has seen all of it, and each aim is corrected until it is true.
internal sealed partial class User
{
    /// <summary>How near the edges of the window the cursor is ever moved; a point nearer to one cannot be reached.</summary>
    public const int EdgePixels = 24;

    public void Press(Key key) => Send("keydown", key, isPressed: true);

    public void Release(Key key) => Send("keyup", key, isPressed: false);

    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Press(MouseButton button = MouseButton.Left) => Send("mousedown", button, isPressed: true);

    public void Release(MouseButton button = MouseButton.Left) => Send("mouseup", button, isPressed: false);

    public void Click()
    {
        Press();
        Release();
    }

    /// <param name="notches">Positive is down.</param>
    public void TurnWheel(int notches)
    {
        if (notches != 0)
        {
            _display.Send("click", "--repeat", $"{Math.Abs(notches)}", "--delay", "1", notches > 0 ? "5" : "4");
        }
    }

    /// <param name="path">As <see cref="MenuInput"/> reads it.</param>
    public void ClickOn(string path)
    {
        PointAt(() => Sight.Of(MenuInput.FindShown(path)), $"\"{path}\"");
        Click();
    }

    /// <summary>Types on the real keyboard into whatever has the keys; named keys such as "End" go as xdotool names them.</summary>
    public void Type(string text) => _display.Send("type", "--", text);

    /// <inheritdoc cref="Type"/>
    public void Strike(string key) => _display.Send("key", key);

    /// <summary>Clicks into a field, replaces its text, and ends with Enter.</summary>
    public void TypeInto(string path, string text)
    {
        PointAt(() => Sight.Of(MenuInput.FindShown(path)?.Get<TextField>().Input), $"\"{path}\"");
        Click();
        WaitUntil(() => Keyboard.IsTyping);
        _display.Send("key", "ctrl+a", "type", "--", text);
        WaitUntil(() => MenuInput.FindShown(path)!.Get<TextField>().TextElement.Text == text);
        _display.Send("key", "ctrl+Return");
        WaitUntil(() => !Keyboard.IsTyping && !Keyboard.Control(Key.Control).IsPressed && InputQueue.IsEmpty);
    }

    /// <summary>Follows something with the cursor until it rests under it.</summary>
    public void PointAt(Func<Aim?> find, [CallerArgumentExpression(nameof(find))] string what = "")
    {
        // Menus glide and bars unfold, so it must be there in several frames on end.
        const int FramesAtRest = 3;

        var frames = 0;
        Repeat(
            () =>
            {
                var aim = Get(find);
                frames = aim is { IsReached: true } ? frames + 1 : 0;
                if (aim is { IsReached: false } missed)
                {
                    MoveCursor(missed.Pixel);
                    TurnWheel(missed.Notches);
                }

                return frames == FramesAtRest;
            },
            $"the cursor to reach {what}");
    }

    public void PointAt(Vector3 point) => PointAt(() => Sight.Of(point), $"{point}");

    /// <summary>Drags with the right button until the point is in the middle of the window.</summary>
    public void LookAt(Vector3 point)
    {
        const float PixelsPerDegree = 6;
        const float CloseEnoughDegrees = 1;

        Repeat(
            () =>
            {
                var turn = Get(() => Sight.TurnTowards(point));
                if (turn.Length() < CloseEnoughDegrees)
                {
                    return true;
                }

                TurnHeadByPixels(Vector2.Clamp(turn * PixelsPerDegree, -WindowSize * 0.8f, WindowSize * 0.8f));
                return false;
            },
            $"the head to face {point}");
    }

    /// <summary>Drags with the right button across the middle of the window, by so many pixels right and down.</summary>
    public void TurnHeadByPixels(Vector2 stroke) => HoldAndDrag(MouseButton.Right, stroke);

    /// <summary>Holds the button and drags across the middle of the window, by so many pixels right and down.</summary>
    /// <param name="whileHeld">Done at the end of the stroke, before the button is let go.</param>
    public void HoldAndDrag(MouseButton button, Vector2 stroke, Action? whileHeld = null) =>
        HoldAndDrag(() => Press(button), () => Release(button), stroke, whileHeld);

    /// <inheritdoc cref="HoldAndDrag(MouseButton, Vector2, Action?)"/>
    public void HoldAndDrag(Key key, Vector2 stroke, Action? whileHeld = null) =>
        HoldAndDrag(() => Press(key), () => Release(key), stroke, whileHeld);

    /// <summary>Moves the cursor to a pixel of the window, which need not show anything there.</summary>
    public void MoveCursorTo(Vector2 pixel) => MoveCursor(pixel);

    /// <summary>
    /// Jumps to a point of the floor, in the headset, since only the headset jumps; the user stays in it. Unlike
    /// walking, that ends in the same place at any frame rate.
    /// </summary>
    public void TeleportTo(Vector3 floor)
    {
        const float CloseEnoughMetres = 0.3f;

        // The floor underfoot is out of sight, and there is nowhere to go anyway.
        if (Get(() => Vector3.Distance(XrOrigin.Current!.Head.Position with { Y = floor.Y }, floor)) < CloseEnoughMetres)
        {
            return;
        }

        // A walk before this one may have ended in the flat view, where the key does nothing.
        this.InTheFlatView(false);
        LookAt(floor);
        var hasRisen = RiseOverWhatHides(floor);
        PointAt(floor);
        Tap(Key.T);
        WaitUntil(
            () => Vector3.Distance(XrOrigin.Current!.Head.Position with { Y = floor.Y }, floor) < CloseEnoughMetres);
        if (hasRisen)
        {
            this.StandUp();
        }
    }

    /// <summary>
    /// Rises with the headset's key, as on tiptoe, while a table or a chair stands between the eye and the floor that
    /// the jump is aimed at, since the jump would go to the furniture. Says whether the eye rose.
    /// </summary>
    private bool RiseOverWhatHides(Vector3 floor)
    {
        // Under the ceiling, where the head still clears the sample's beams: a jump that would stand it in one is
        // refused.
        const float HighestEye = 2.4f;
        const float Standing = 1.65f;

        if (!Get(() => Sight.IsHidden(floor)))
        {
            return false;
        }

        Press(Key.E);
        WaitUntil(() => !Sight.IsHidden(floor) || Routines.EyeHeight > HighestEye);
        Release(Key.E);
        this.BringTheEyeBetween(() => Routines.EyeHeight, Standing, HighestEye);
        LookAt(floor);
        return true;
    }

    private void HoldAndDrag(Action press, Action release, Vector2 stroke, Action? whileHeld)
    {
        var (from, to) = (InWindow((WindowSize - stroke) / 2), InWindow((WindowSize + stroke) / 2));
        MoveCursor(from);
        press();
        _display.Send("mousemove", $"{to.X}", $"{to.Y}");
        whileHeld?.Invoke();
        release();

        // The program hides the cursor while it drags, and puts it back where it vanished.
        Repeat(() => _display.Cursor == from);
    }

    private Vector2 InWindow(Vector2 pixel) =>
        Vector2.Round(Vector2.Clamp(pixel, new Vector2(EdgePixels), WindowSize - new Vector2(EdgePixels)));

    private void MoveCursor(Vector2 pixel)
    {
        var target = InWindow(pixel);
        _display.Send("mousemove", $"{target.X}", $"{target.Y}");
        WaitUntil(() => Sight.Cursor == target && InputQueue.IsEmpty);
    }

    private void Send(string command, Key key, bool isPressed)
    {
        _display.Send(command, KeySymbol(key));
        WaitUntil(() => Keyboard.Control(key).IsPressed == isPressed, $"{command} {key}");
    }

    // X's names for the keys, where they are not this enumeration's.
    private static string KeySymbol(Key key) => key switch
    {
        Key.Space => "space",
        Key.Enter => "Return",
        Key.Backspace => "BackSpace",
        Key.PageUp => "Prior",
        Key.PageDown => "Next",
        Key.Shift => "Shift_L",
        Key.Control => "Control_L",
        Key.Alt => "Alt_L",
        >= Key.Digit0 and <= Key.Digit9 => $"{key - Key.Digit0}",
        Key.Comma or Key.Period or Key.Minus => key.ToString().ToLowerInvariant(),
        _ when key.ToString() is { Length: 1 } letter => letter.ToLowerInvariant(),
        _ => key.ToString(),
    };

    private void Send(string command, MouseButton button, bool isPressed)
    {
        _display.Send(command, button switch
        {
            MouseButton.Left => "1",
            MouseButton.Middle => "2",
            _ => "3",
        });
        WaitUntil(() => Mouse.Control(button).IsPressed == isPressed, $"{command} {button}");
    }
}
