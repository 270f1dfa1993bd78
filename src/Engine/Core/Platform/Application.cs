using System.Reflection;

namespace Engine;

/// <summary>What the running program knows of itself, and how it ends.</summary>
public static class Application
{
    /// <summary>
    /// Asked by <see cref="RequestQuit"/>; a subscriber that answers false keeps the program running.
    /// </summary>
    public static event Func<bool>? WantsToQuit;

    /// <summary>Raised once at the end, while the scenes still stand.</summary>
    public static event Action? Quitting;

    public static string ProductName => BuildAttribute<AssemblyProductAttribute>().Product;

    public static string Version => BuildAttribute<AssemblyInformationalVersionAttribute>().InformationalVersion;

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The folder for everything that outlasts a run.</summary>
    public static string DataPath
    {
        get => field ?? throw new InvalidOperationException("The application has not been started.");
        private set;
    }

    /// <summary>The program's path, followed by its arguments.</summary>
    public static IReadOnlyList<string> CommandLine { get; private set; } = [];

    /// <summary>True for a process that only serves a session: it has no user, no window and no sound.</summary>
    public static bool IsDedicatedServer { get; private set; }

    /// <summary>The code that the program will exit with, once it has been told to quit.</summary>
    public static int? ExitCode { get; private set; }

    /// <summary>Makes the calling thread the main thread and opens the preferences in the data folder.</summary>
    public static void Start(string dataPath, IEnumerable<string>? arguments = null, bool isDedicatedServer = false)
    {
        MainThread.Adopt();
        DataPath = Directory.CreateDirectory(dataPath).FullName;
        CommandLine = [Environment.ProcessPath ?? "", .. arguments ?? []];
        IsDedicatedServer = isDedicatedServer;
        Preferences.Open(Path.Combine(DataPath, "preferences.json"));
    }

    /// <summary>Quits after this frame unless a subscriber of <see cref="WantsToQuit"/> objects.</summary>
    public static void RequestQuit(int exitCode = 0)
    {
        foreach (var agrees in Delegate.EnumerateInvocationList(WantsToQuit))
        {
            if (!agrees())
            {
                return;
            }
        }

        Quit(exitCode);
    }

    /// <summary>Quits after this frame without asking. The first exit code given stands.</summary>
    public static void Quit(int exitCode = 0) => ExitCode ??= exitCode;

    internal static void RaiseQuitting() => Callbacks.InvokeEach(Quitting);

    internal static void Reset()
    {
        (WantsToQuit, Quitting) = (null, null);
        ExitCode = null;
    }

    private static T BuildAttribute<T>()
        where T : Attribute => typeof(Application).Assembly.GetCustomAttribute<T>()!;
}
