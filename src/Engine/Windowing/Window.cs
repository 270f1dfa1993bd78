using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Windowing;

/// <summary>
/// The program's window, which opens the graphics device and keeps <see cref="Screen"/> at its size. It closes when
/// disposed or when the engine is reset.
/// </summary>
public sealed unsafe class Window : IDisposable
{
    private const int SmallestWidth = 640;
    private const int SmallestHeight = 360;

    private readonly SdlSurface _surface;
    private readonly WindowInput _input;

    static Window() => FrameLoop.Resetting += () => Current?.Dispose();

    private Window(SdlSurface surface)
    {
        _surface = surface;
        _input = new WindowInput(this);
        GraphicsDevice.Open(surface);
        Current = this;
    }

    public static Window? Current { get; private set; }

    /// <summary>Whether there is a desktop to show a window on.</summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() || SdlSurface.LinuxDesktopDrivers.Length > 0;

    public bool IsOffscreen => _surface.IsOffscreen;

    /// <summary>Pixels per unit of the window system's own coordinates, in which events come.</summary>
    internal float PixelDensity => SDL_GetWindowPixelDensity(Handle);

    internal SDL_Window* Handle => _surface.Handle;

    internal IGraphicsContext Context => _surface;

    /// <summary>Opens a resizable window, whose size is given in interface points.</summary>
    /// <exception cref="GraphicsUnavailableException">There is no display, or no OpenGL 4.3.</exception>
    public static Window Open(string title, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        ThrowIfOpen();
        if (!HasDisplay)
        {
            throw new GraphicsUnavailableException("No window can be opened: there is no display.");
        }

        var window = new Window(new SdlSurface(title, width, height, isOffscreen: false));

        // Some window systems count in pixels whatever the display's scale.
        var scale = SDL_GetWindowDisplayScale(window.Handle) / window.PixelDensity;
        var (shownWidth, shownHeight) = window.FitDisplay((int)(width * scale), (int)(height * scale));
        SDL_SetWindowSize(window.Handle, shownWidth, shownHeight);
        SDL_SetWindowPosition(window.Handle, (int)SDL_WINDOWPOS_CENTERED, (int)SDL_WINDOWPOS_CENTERED);
        SDL_SetWindowMinimumSize(window.Handle, Math.Min(SmallestWidth, width), Math.Min(SmallestHeight, height));
        SDL_ShowWindow(window.Handle);
        window.FitScreen();
        FrameLoop.Subscribe(FramePhase.Input, window.PumpEvents);
        return window;
    }

    // A window larger than its display would hang over the edges with no window manager to hold it, and cut off
    // what is drawn near them; so it takes no more than the display leaves free.
    private (int Width, int Height) FitDisplay(int width, int height)
    {
        SDL_Rect free;
        var display = SDL_GetDisplayForWindow(Handle);
        return display != 0 && SDL_GetDisplayUsableBounds(display, &free) && free.w > 0 && free.h > 0
            ? (Math.Min(width, free.w), Math.Min(height, free.h))
            : (width, height);
    }

    /// <summary>
    /// Opens a device that shows nothing and needs no display. Its screen is drawn only when captured.
    /// </summary>
    /// <exception cref="GraphicsUnavailableException">There is no OpenGL 4.3.</exception>
    public static Window OpenOffscreen(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        ThrowIfOpen();
        var window = new Window(new SdlSurface("", 1, 1, isOffscreen: true));
        Screen.Resize(width, height);
        return window;
    }

    public void Dispose()
    {
        if (Current == this)
        {
            Current = null;
            FrameLoop.Unsubscribe(FramePhase.Input, PumpEvents);
            GraphicsDevice.Close();
            _surface.Dispose();
        }
    }

    private static void ThrowIfOpen()
    {
        if (GraphicsDevice.IsOpen)
        {
            throw new InvalidOperationException("A window is open already.");
        }
    }

    private void PumpEvents()
    {
        _input.ApplyRequests();
        SDL_Event next;
        while (SDL_PollEvent(&next))
        {
            if (next.Type == SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED)
            {
                Application.RequestQuit();
            }

            _input.Receive(next);
        }

        FitScreen();
    }

    private void FitScreen()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(Handle, &width, &height);
        Screen.Resize(width, height, SDL_GetWindowDisplayScale(Handle) is > 0 and var scale ? scale : 1);
    }
}
