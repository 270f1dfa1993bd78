namespace Engine.Windowing;

/// <summary>The keyboard: keys that actions are bound to, or text while something is being typed.</summary>
public static class Keyboard
{
    private static readonly InputControl[] Controls =
        [.. Enum.GetValues<Key>().Select(key => new InputControl($"Keyboard/{key}"))];

    // Differs from the controls while text is typed, when they rest.
    private static readonly HashSet<Key> Down = [];

    /// <summary>Raised for every press and every repeat of a key, in order with <see cref="TextTyped"/>.</summary>
    public static event Action<KeyStroke>? KeyStruck;

    /// <summary>Raised only while <see cref="IsTyping"/>, with the characters of the user's layout.</summary>
    public static event Action<string>? TextTyped;

    /// <summary>Set while a text field has the focus. The keys then write text and trigger no action.</summary>
    public static bool IsTyping
    {
        get;
        set
        {
            field = value;
            if (value)
            {
                Array.ForEach(Controls, control => control.IsPressed = false);
            }
        }
    }

    public static InputControl Control(Key key) => Controls[(int)key];

    internal static void Press(Key key)
    {
        // A repeat must not press the control: the key may have gone down during typing that has ended since.
        if (Down.Add(key) && !IsTyping)
        {
            Control(key).IsPressed = true;
        }

        KeyStruck?.Invoke(
            new KeyStroke(key, Down.Contains(Key.Shift), Down.Contains(Key.Control), Down.Contains(Key.Alt)));
    }

    internal static void Release(Key key)
    {
        Down.Remove(key);
        Control(key).IsPressed = false;
    }

    internal static void Type(string text)
    {
        if (IsTyping)
        {
            TextTyped?.Invoke(text);
        }
    }

    internal static void Reset()
    {
        Down.Clear();
        (IsTyping, KeyStruck, TextTyped) = (false, null, null);
    }
}
