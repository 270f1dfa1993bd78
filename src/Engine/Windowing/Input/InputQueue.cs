namespace Engine.Windowing;

/// <summary>
/// What the user did and the frames have yet to see; the window and tests write to it. A frame takes no more than
/// its readers can tell apart, so however slow it is, a tap lasts a frame and a click lands where it was made.
/// </summary>
public static class InputQueue
{
    private static readonly Queue<Entry> Entries = [];

    static InputQueue() => InputSystem.EnsureRunning();

    private enum Kind
    {
        KeyDown,
        KeyUp,
        Text,
        ButtonDown,
        ButtonUp,
        Move,
        Wheel,
    }

    public static bool IsEmpty => Entries.Count == 0;

    public static void Press(Key key) => Entries.Enqueue(new Entry(Kind.KeyDown, (int)key));

    public static void Release(Key key) => Entries.Enqueue(new Entry(Kind.KeyUp, (int)key));

    public static void Type(string text) => Entries.Enqueue(new Entry(Kind.Text, Text: text));

    public static void Press(MouseButton button) => Entries.Enqueue(new Entry(Kind.ButtonDown, (int)button));

    public static void Release(MouseButton button) => Entries.Enqueue(new Entry(Kind.ButtonUp, (int)button));

    public static void MoveMouse(Vector2 position, Vector2 delta = default) =>
        Entries.Enqueue(new Entry(Kind.Move, Position: position, Delta: delta));

    public static void TurnWheel(float notches) => Entries.Enqueue(new Entry(Kind.Wheel, Delta: new(notches, 0)));

    internal static void ApplyFrame()
    {
        var (keyPressed, buttonChanged, pointerUsed) = (false, false, false);
        while (Entries.TryPeek(out var entry))
        {
            // Repeats and typing leave the controls alone, so any number of them fit into one frame.
            var key = entry.Kind is Kind.KeyDown or Kind.KeyUp ? Keyboard.Control((Key)entry.Code) : null;
            var mustWait = entry.Kind switch
            {
                Kind.KeyDown => key!.WasReleasedThisFrame || buttonChanged,
                Kind.KeyUp => key!.IsPressed && (keyPressed || buttonChanged || pointerUsed),
                Kind.ButtonDown or Kind.ButtonUp => buttonChanged || pointerUsed,
                _ => buttonChanged,
            };
            if (mustWait)
            {
                return;
            }

            buttonChanged |= entry.Kind is Kind.ButtonDown or Kind.ButtonUp;
            pointerUsed |= entry.Kind is Kind.Move or Kind.Wheel;
            Apply(Entries.Dequeue());
            keyPressed |= key is { WasPressedThisFrame: true };
        }
    }

    internal static void Reset() => Entries.Clear();

    private static void Apply(Entry entry)
    {
        switch (entry.Kind)
        {
            case Kind.KeyDown:
                Keyboard.Press((Key)entry.Code);
                break;
            case Kind.KeyUp:
                Keyboard.Release((Key)entry.Code);
                break;
            case Kind.Text:
                Keyboard.Type(entry.Text);
                break;
            case Kind.ButtonDown or Kind.ButtonUp:
                Mouse.Control((MouseButton)entry.Code).IsPressed = entry.Kind == Kind.ButtonDown;
                break;
            case Kind.Move:
                Mouse.Move(entry.Position, entry.Delta);
                break;
            case Kind.Wheel:
                Mouse.Wheel.Vector += entry.Delta;
                break;
        }
    }

    private readonly record struct Entry(
        Kind Kind, int Code = 0, Vector2 Position = default, Vector2 Delta = default, string Text = "");
}
