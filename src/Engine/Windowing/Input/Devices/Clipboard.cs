using static SDL.SDL3;

namespace Engine.Windowing;

/// <summary>The system's clipboard, or one of the program's own while it has no window.</summary>
public static class Clipboard
{
    private static string _ownText = "";

    public static string Text
    {
        get => IsShared ? SDL_GetClipboardText() ?? "" : _ownText;
        set
        {
            _ownText = value;
            if (IsShared)
            {
                SDL_SetClipboardText(value);
            }
        }
    }

    private static bool IsShared => Window.Current is { IsOffscreen: false };
}
