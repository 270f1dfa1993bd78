using System.Collections.Concurrent;
using System.Diagnostics;

namespace Window.Tests;

/// <summary>A process whose output is recorded, and which ends when this is disposed.</summary>
internal sealed class Child : IDisposable
{
    /// <summary>Only ever reached by a test that is failing; generous, since the machine may be busy.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(240);

    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = [];

    public Child(string program, string[] arguments, params (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        _process = Process.Start(start)!;
        _process.OutputDataReceived += Record;
        _process.ErrorDataReceived += Record;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Both streams, so far.</summary>
    public string Output => string.Join('\n', _lines);

    /// <summary>Runs a program to its end and returns its output; it must succeed.</summary>
    public static string Run(string program, string[] arguments, params (string, string?)[] environment)
    {
        using var child = new Child(program, arguments, environment);
        child.WaitForSuccess();
        return child.Output;
    }

    public string WaitForLine(Func<string, bool> isWanted)
    {
        SpinWait.SpinUntil(() => _lines.Any(isWanted) || HasExited, Patience);
        return _lines.FirstOrDefault(isWanted) ?? throw Failure("did not print what was expected");
    }

    /// <summary>Asks the process to end, as a shell would, and requires it to do so in order.</summary>
    public void Stop()
    {
        Terminate();
        WaitForSuccess();
    }

    public void Dispose()
    {
        // Asked first, since an X server that is killed leaves its socket behind.
        Terminate();
        if (!_process.WaitForExit(Grace))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    public InvalidOperationException Failure(string what) => new(
        $"{_process.StartInfo.FileName} {string.Join(' ', _process.StartInfo.ArgumentList)} {what}:\n{Output}");

    private void Terminate()
    {
        if (!HasExited)
        {
            using var kill = Process.Start("sh", ["-c", $"kill {_process.Id} 2>/dev/null"]);
            kill.WaitForExit();
        }
    }

    private void WaitForSuccess()
    {
        if (!_process.WaitForExit(Patience))
        {
            throw Failure("did not end");
        }

        // Only the overload without a limit waits for the last of the output.
        _process.WaitForExit();
        if (_process.ExitCode != 0)
        {
            throw Failure($"ended with {_process.ExitCode}");
        }
    }

    private void Record(object sender, DataReceivedEventArgs line)
    {
        if (line.Data is not null)
        {
            _lines.Enqueue(line.Data);
        }
    }
}
