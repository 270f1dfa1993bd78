/*
 * Turns the command line into one immutable record. Parse takes arguments off a queue, and a
 * switch that needs a value takes it off the same queue, so that the loop next meets a switch.
 * Single values are checked as they are read, combinations only after the loop, and a refusal is a
 * LaunchException with the usage exit code. A null property means that its switch was not given.
 */
using Runtime.Data;
using Runtime.Rendering;

namespace Desktop;

/// <summary>What the command line asks for.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        Usage: ./run.sh [switches]

          --demo             sign in, host and open the sample apartment
          --import SOURCE    import a glTF model (a file or URL) once connected; with --demo, instead of the sample
          --port N           the UDP port to host on (7777)
          --join ADDRESS     connect to HOST or HOST:PORT instead of hosting
          --flat             start in the flat-screen view
          --data DIR         the folder for settings, assets, issues and the log
          --portal URL       the portal to use instead of the built-in stand-in
          --token TOKEN      sign in with this token
          --server           serve a session without a window or a player
          --screenshot FILE  write the picture as PNG once everything is loaded, and exit
          --help, --version
        """;

    // The settings and the rendering tests read these from the command line themselves, in any case.
    private static readonly string[] RenderingSwitches =
        [RenderingCapabilities.ForceD3D11Option, RealTimeCubemapProbe.ForceFailureOption];

    public string? DataPath { get; init; }

    public Uri? Portal { get; init; }

    public bool IsDemo { get; init; }

    /// <summary>
    /// Null leaves the choice to the code that hosts; a value that came through Parse is from 1 to
    /// 65535.
    /// </summary>
    public ushort? Port { get; init; }

    public string? Join { get; init; }

    public string? Import { get; init; }

    public bool IsServer { get; init; }

    public bool IsFlat { get; init; }

    public string? Screenshot { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <exception cref="LaunchException">The arguments make no sense.</exception>
    public static LaunchOptions Parse(IEnumerable<string> arguments)
    {
        var options = new LaunchOptions();
        var rest = new Queue<string>(arguments);
        // A repeated switch overwrites the earlier one, so "--port 8000 --port 9000" gives 9000.
        // --help does not end the loop, so an unknown switch after it is still refused.
        while (rest.TryDequeue(out var name))
        {
            options = name switch
            {
                "--data" => options with { DataPath = ValueOf(name, rest) },
                "--portal" => options with { Portal = WebAddress(ValueOf(name, rest)) },
                "--demo" => options with { IsDemo = true },
                "--port" => options with { Port = PortNumber(ValueOf(name, rest)) },
                "--join" => options with { Join = ValueOf(name, rest) },
                "--import" => options with { Import = ValueOf(name, rest) },
                "--server" => options with { IsServer = true },
                "--flat" => options with { IsFlat = true },
                "--screenshot" => options with { Screenshot = ValueOf(name, rest) },
                "--help" => options with { ShowHelp = true },
                "--version" => options with { ShowVersion = true },
                GameSettings.TokenOption => SkipValue(options, rest),
                _ when RenderingSwitches.Contains(name, StringComparer.OrdinalIgnoreCase) => options,
                _ => throw Misuse($"Unknown switch '{name}'"),
            };
        }

        // The chain yields the first of the three that is set: for "--server --screenshot a.png"
        // that is "a.png", so the line is refused, in whichever order the switches came.
        var needsAPlayer = options.IsDemo || options.IsFlat
            || (options.Join ?? options.Import ?? options.Screenshot) is not null;
        return options.IsServer && needsAPlayer
            ? throw Misuse("--server has no player, so it goes only with --port, --data, --portal and --token")
            : options;
    }

    /// <summary>
    /// A following switch is not taken as the value, so "--data --demo" reports that --data needs
    /// one. An argument with a single dash passes.
    /// </summary>
    private static string ValueOf(string name, Queue<string> rest) =>
        rest.TryDequeue(out var value) && value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal)
            ? value
            : throw Misuse($"{name} needs a value");

    /// <summary>
    /// Drops the token, so that the loop does not take it for an unknown switch. Having nothing to
    /// drop is no error here.
    /// </summary>
    private static LaunchOptions SkipValue(LaunchOptions options, Queue<string> rest)
    {
        rest.TryDequeue(out _);
        return options;
    }

    /// <summary>
    /// 65536 and -1 do not fit a ushort and fail to parse; 0 does parse, so it needs its own check.
    /// </summary>
    private static ushort PortNumber(string text) =>
        ushort.TryParse(text, out var port) && port > 0 ? port : throw Misuse("--port needs a number from 1 to 65535");

    /// <summary>
    /// Other text parses as absolute too: "localhost:8080" becomes a Uri with the scheme
    /// "localhost", which only the scheme check refuses.
    /// </summary>
    private static Uri WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw Misuse("--portal needs an http or https address");

    private static LaunchException Misuse(string problem) => new($"{problem}; see --help.", ExitCodes.Usage);
}
