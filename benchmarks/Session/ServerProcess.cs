using System.Diagnostics;
using System.Globalization;
using Desktop;
using Engine;
using Engine.Networking;
using Harness;

namespace Benchmarks;

/// <summary>
/// The application with "--server", in a process of its own so that all of its processor time can be told from the
/// clients'. It answers each line on its input with what it has done since the last.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    public const string Switch = "--server";

    private readonly TemporaryFolder _folder = new();
    private readonly Process _process;

    public ServerProcess(string portal)
    {
        string[] arguments = [Switch, "--port", $"{Port}", "--portal", portal, "--data", _folder.Path];
        _process = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, [.. OwnAssembly(), .. arguments])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        TakeFigures();
    }

    public ushort Port { get; } = TestSession.FreePort();

    /// <summary>The other process's entry point.</summary>
    public static int Serve(string[] arguments)
    {
        using var log = new LogWatcher();
        var options = LaunchOptions.Parse(arguments);
        Application.Start(options.DataPath!, arguments, isDedicatedServer: true);
        // As patient with a client as the clients are with it: on a busy machine a client's thread may wait long.
        NetworkManager.Created += manager =>
            (manager.Transport.ListensOnLoopbackOnly, manager.Transport.DisconnectTimeout) = (true, TestEngine.Patience);
        Startup.Load(options);

        var (watch, ticks, busy, waiting, overtaken) = (Stopwatch.StartNew(), 0, TimeSpan.Zero, new WaitForCore(), 0L);
        NetworkManager.Instance!.Ticked += () => ticks++;
        new Thread(() =>
        {
            while (Console.ReadLine() is not null)
            {
                MainThread.Post(Answer);
            }

            MainThread.Post(() => Application.Quit());
        }).Start();
        return FrameLoop.Run();

        void Answer()
        {
            var share = ticks / watch.Elapsed.TotalSeconds / NetworkManager.Instance!.TickRate;
            var cores = (Environment.CpuUsage.TotalTime - busy) / watch.Elapsed;
            var (_, waited) = waiting.TakeShares();
            var dropped = NetworkManager.Instance.Transport.Overtaken - overtaken;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{share} {cores} {waited} {dropped}"));
            (ticks, busy, overtaken) = (0, Environment.CpuUsage.TotalTime, overtaken + dropped);
            watch.Restart();
        }
    }

    // Run through the shared host, this process names its assembly first, and so must the server's.
    private static string[] OwnAssembly() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet"
            ? [typeof(ServerProcess).Assembly.Location]
            : [];

    /// <summary>
    /// The share of its ticks that the server has kept since the last call, the cores it used, the share of the time
    /// that its main thread was ready but waited for a core, and the moves that it dropped because a newer one of
    /// their part had come first.
    /// </summary>
    public (double TickShare, double Cores, double WaitedShare, long Overtaken) TakeFigures()
    {
        _process.StandardInput.WriteLine();
        var figures = _process.StandardOutput.ReadLine()?.Split(' ')
            ?? throw new InvalidOperationException("The server has ended.");
        return (Parse(figures[0]), Parse(figures[1]), Parse(figures[2]), long.Parse(figures[3], CultureInfo.InvariantCulture));

        static double Parse(string text) => double.Parse(text, CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        _process.WaitForExit();
        var hasFailed = _process.ExitCode != 0;
        _process.Dispose();
        _folder.Dispose();
        if (hasFailed)
        {
            throw new InvalidOperationException("The server has failed.");
        }
    }
}
