/*
 * Parses the switches and answers --help and --version before anything is opened. Otherwise Run
 * sets up the data folder, log, engine, signals, window and sound in that order, loads the
 * application and stays in the frame loop, whose result is the exit code. A LaunchException from
 * any of these steps ends in Main as a message on the error stream and an exit code.
 */
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Windowing;

namespace Desktop;

/// <summary>The executable: claims the data folder, opens the window and runs the application until it quits.</summary>
internal static class Program
{
    private static int Main(string[] arguments)
    {
        try
        {
            var options = LaunchOptions.Parse(arguments);
            if (options.ShowHelp || options.ShowVersion)
            {
                Console.WriteLine(
                    options.ShowHelp ? LaunchOptions.Usage : $"{Application.ProductName} {Application.Version}");
                return ExitCodes.Success;
            }

            return Run(options, arguments);
        }
        catch (LaunchException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return exception.ExitCode;
        }
    }

    private static int Run(LaunchOptions options, string[] arguments)
    {
        // What the using declarations hold is released in reverse, also when a later step throws:
        // signal handlers first, then the log, and last the folder that the log is in.
        using var data = new DataFolder(options.DataPath ?? DataFolder.DefaultPath);
        CompileAhead(data.Path);
        using var log = new LogWriter(Path.Combine(data.Path, "mirendo.log"), Console.Out);
        Application.Start(data.Path, arguments, options.IsServer);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInOrder);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitInOrder);

        OpenWindow(options);
        AudioSystem.Device = options.IsServer ? null : new SdlAudioDevice();
        Startup.Load(options);
        return FrameLoop.Run();
    }

    // Most of a start is spent compiling. The runtime notes which methods that were, and next time compiles them on
    // another core before they are called.
    private static void CompileAhead(string dataPath)
    {
        // The root has to be set first, since the profile's name is resolved against it.
        AssemblyLoadContext.Default.SetProfileOptimizationRoot(dataPath);
        AssemblyLoadContext.Default.StartProfileOptimization("startup.profile");
    }

    private static void OpenWindow(LaunchOptions options)
    {
        if (options.IsServer)
        {
            return;
        }

        try
        {
            // Drawing offscreen is for a screenshot without a display; where there is a display,
            // even a screenshot opens a window.
            _ = options.Screenshot is not null && !Window.HasDisplay
                ? Window.OpenOffscreen()
                : Window.Open(Application.ProductName);
            Log.Info($"Drawing with {GraphicsDevice.Name}, OpenGL {GraphicsDevice.Version}.");
        }
        catch (GraphicsUnavailableException exception)
        {
            throw new LaunchException(exception.Message);
        }
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        // Cancelling keeps the signal from ending the process at once. The handler runs off the
        // main thread, so the quit is posted there, and Run can still release what it holds.
        signal.Cancel = true;
        MainThread.Post(() => Application.Quit());
    }
}
