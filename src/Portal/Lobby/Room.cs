using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Portal;

/// <summary>A room and the process that serves its session, whose data folder goes when the process does.</summary>
internal sealed class Room
{
    // These two travel in the environment because any user of the machine can read a command line.
    private const string ProjectVariable = "MIRENDO_ROOM_PROJECT";
    private const string TokenVariable = "MIRENDO_ROOM_TOKEN";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan StartPollInterval = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    private readonly TaskCompletionSource _closeRequested = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _ended;
    private volatile bool _hasListened;
    private volatile string? _lastComplaint;

    public Room(string name, string projectId, string program, string portalAddress, string roomsFolder)
    {
        var token = Secrets.NewToken();
        (Name, ProjectId, TokenHash) = (name, projectId, Secrets.Hash(token));

        var folder = Path.Combine(roomsFolder, Id);
        var start = new ProcessStartInfo(program)
        {
            ArgumentList = { "--server", "--port", $"{Port}", "--portal", portalAddress, "--data", folder },
            Environment = { [ProjectVariable] = projectId, [TokenVariable] = token },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _ended = SuperviseAsync(Process.Start(start)!, folder);
    }

    public string Id { get; } = Secrets.NewId();

    public string Name { get; }

    public string ProjectId { get; }

    public string TokenHash { get; }

    public int Port { get; } = FindFreePort();

    public bool IsOpen => _hasListened && !_closeRequested.Task.IsCompleted;

    public bool HasEnded => _ended.IsCompleted;

    /// <exception cref="Refusal">The server ended, or never began to listen.</exception>
    public async Task WaitUntilOpenAsync()
    {
        var start = Stopwatch.GetTimestamp();
        while (!IPGlobalProperties.GetIPGlobalProperties().GetActiveUdpListeners().Any(bound => bound.Port == Port))
        {
            if (HasEnded || Stopwatch.GetElapsedTime(start) > StartTimeout)
            {
                await CloseAsync();
                throw new Refusal(
                    StatusCodes.Status503ServiceUnavailable,
                    $"The room's server did not start. {_lastComplaint}".Trim());
            }

            await Task.Delay(StartPollInterval);
        }

        _hasListened = true;
    }

    /// <summary>Completes when the server's process has ended.</summary>
    public Task CloseAsync()
    {
        _closeRequested.TrySetResult();
        return _ended;
    }

    private static int FindFreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private async Task SuperviseAsync(Process server, string folder)
    {
        using (server)
        {
            // The server keeps its own log file. Its output is read only so that the pipes never fill.
            server.ErrorDataReceived += (_, line) => _lastComplaint = line.Data ?? _lastComplaint;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();

            var exited = server.WaitForExitAsync();
            await Task.WhenAny(exited, _closeRequested.Task);

            // The end of its input tells the server to quit, which also holds if the portal is killed outright.
            server.StandardInput.Close();
            if (await Task.WhenAny(exited, Task.Delay(StopTimeout)) != exited)
            {
                server.Kill(entireProcessTree: true);
                await exited;
            }
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
