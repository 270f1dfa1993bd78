using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Windowing;

/// <summary>An SDL window, hidden at first, with its OpenGL context.</summary>
internal sealed unsafe class SdlSurface : IGraphicsContext, IDisposable
{
    // Setting up or tearing down two contexts at once crashes. Engines in separate load contexts share the native
    // library but no static field of ours, so the lock is on an object that belongs to the whole process.
    private static readonly object ProcessGate = AppDomain.CurrentDomain;

    private readonly SDL_GLContextState* _context;

    public SdlSurface(string title, int width, int height, bool isOffscreen)
    {
        IsOffscreen = isOffscreen;
        lock (ProcessGate)
        {
            StartVideo(isOffscreen);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
            const SDL_WindowFlags Flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN
                | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            Handle = SDL_CreateWindow(title, width, height, Flags);
            _context = Handle is null ? null : SDL_GL_CreateContext(Handle);
            if (_context is null)
            {
                var failure = new GraphicsUnavailableException($"OpenGL 4.3 is not available: {SDL_GetError()}");
                SDL_DestroyWindow(Handle);
                throw failure;
            }

            SDL_GL_SetSwapInterval(isOffscreen ? 0 : 1);
        }
    }

    /// <summary>
    /// The drivers worth trying. Left to try them all, SDL has the absent ones complain on standard error.
    /// </summary>
    public static string LinuxDesktopDrivers => (IsSet("WAYLAND_DISPLAY"), IsSet("DISPLAY")) switch
    {
        (true, true) => "wayland,x11",
        (true, false) => "wayland",
        (false, true) => "x11",
        _ => "",
    };

    public SDL_Window* Handle { get; }

    public bool IsOffscreen { get; }

    public bool IsVisible => !IsOffscreen && (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) == 0;

    public nint GetFunction(string name) => SDL_GL_GetProcAddress(name);

    public void Enter()
    {
        if (!SDL_GL_MakeCurrent(Handle, _context))
        {
            throw new GraphicsUnavailableException($"The graphics device cannot be used: {SDL_GetError()}");
        }
    }

    // A context is current on one thread at most, and an engine without a window may be stepped from any.
    public void Leave()
    {
        if (IsOffscreen)
        {
            SDL_GL_MakeCurrent(null, null);
        }
    }

    public void Present() => SDL_GL_SwapWindow(Handle);

    public void Dispose()
    {
        lock (ProcessGate)
        {
            SDL_GL_DestroyContext(_context);
            SDL_DestroyWindow(Handle);
        }
    }

    private static bool IsSet(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 };

    /// <summary>Starts SDL's video for the rest of the process; the first window decides on the driver.</summary>
    private static void StartVideo(bool isOffscreen)
    {
        if (SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) != 0)
        {
            return;
        }

        // Signals and the decision to quit are the program's own business.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_QUIT_ON_LAST_WINDOW_CLOSE, "0");
        SDL_SetHint(SDL_HINT_VIDEO_X11_NET_WM_BYPASS_COMPOSITOR, "0");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        if (OperatingSystem.IsLinux())
        {
            SDL_SetHintWithPriority(
                SDL_HINT_VIDEO_DRIVER,
                isOffscreen ? "offscreen" : LinuxDesktopDrivers,
                isOffscreen ? SDL_HintPriority.SDL_HINT_OVERRIDE : SDL_HintPriority.SDL_HINT_NORMAL);
        }

        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new GraphicsUnavailableException($"No window can be opened: {SDL_GetError()}");
        }

        // Kept loaded, or the driver would be unloaded and loaded again around each last window.
        SDL_GL_LoadLibrary((byte*)null);
    }
}
