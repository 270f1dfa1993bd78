/*
 * Runs the portal from the command line, either serving until a signal arrives or issuing one code
 * and exiting. Main turns the arguments into a dictionary of switches, and the presence of
 * --issue-code decides between IssueCode and ServeAsync. The exit code is 0 on success, 2 for
 * wrong arguments and 1 when the portal cannot run.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Portal;

/// <summary>Runs the portal alone, for a team.</summary>
internal static class Program
{
    private const string DefaultUrls = "http://127.0.0.1:5080";
    private const int UsageError = 2;

    private const string Usage = $"""
        A stand-in for Mirendo's web portal and its lobby.

          --data DIR          the folder for users, assets and rooms (required)
          --urls URL[;URL]    where to listen (default: {DefaultUrls})
          --issue-code NAME   print a one-time code for that user, who is added if new, and exit;
                              works while a portal is running on the same folder
          --help              print this text
        """;

    private static async Task<int> Main(string[] arguments)
    {
        // Looked for before the parsing, which expects a value after each switch and would reject
        // this one.
        if (arguments.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        try
        {
            var switches = ReadSwitches(arguments);
            var data = switches.GetValueOrDefault("--data") ?? throw new ArgumentException("--data is required.");
            if (switches.TryGetValue("--issue-code", out var userName))
            {
                IssueCode(data, userName);
            }
            else
            {
                await ServeAsync(data, switches.GetValueOrDefault("--urls", DefaultUrls));
            }

            return 0;
        }
        catch (ArgumentException exception)
        {
            // Also reached by a switch given twice, as the dictionary refuses a duplicate key, and
            // by an https address, which StartAsync rejects.
            Console.Error.WriteLine($"{exception.Message} See --help.");
            return UsageError;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or SqliteException
            or SocketException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The portal cannot run: {exception.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Arguments are taken in pairs: "--data x --urls" becomes [--data, x] and [--urls], and the
    /// second fails for want of a value.
    /// </summary>
    private static Dictionary<string, string> ReadSwitches(string[] arguments) =>
        arguments.Chunk(2).ToDictionary(
            pair => pair[0] is "--data" or "--urls" or "--issue-code"
                ? pair[0]
                : throw new ArgumentException($"Unknown switch {pair[0]}."),
            pair => pair is [_, var value] ? value : throw new ArgumentException($"{pair[0]} needs a value."));

    private static void IssueCode(string dataPath, string userName)
    {
        // Opens just the database and no StandInPortal, whose lock file a running portal keeps for
        // itself.
        using var database = new Database(dataPath);
        var user = new Accounts(database).FindOrAddUser(userName);
        var code = new OneTimeCodes(database, TimeProvider.System).Issue(user.Id);
        Console.WriteLine(OneTimeCodes.Describe(user, code));
    }

    private static async Task ServeAsync(string dataPath, string urls)
    {
        // Continuations run elsewhere, so the signal's handler returns at once instead of carrying
        // out the shutdown.
        var stopRequested = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the portal starts, so a signal during the start is remembered and ends
        // the wait below immediately. The portal is disposed before the registrations are, so a
        // second signal does not cut its shutdown short.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        await using var portal = await StandInPortal.StartAsync(new PortalOptions { DataPath = dataPath, Urls = urls });
        Console.WriteLine($"The portal is listening at {string.Join(" and ", portal.ListeningAt)}");
        await stopRequested.Task;

        void RequestStop(PosixSignalContext signal)
        {
            // Cancels the default handling, which would end the process before the portal could be
            // disposed and its rooms' servers stopped.
            signal.Cancel = true;
            stopRequested.TrySetResult();
        }
    }
}
