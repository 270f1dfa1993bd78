/*
 * Starts the built Desktop program as a child process and judges it by its exit code, its output
 * streams and the files it leaves. AssertRefuses handles command lines that must fail at once.
 * RunDemoOnATakenPort lets the demo get as far as hosting, where an occupied port ends it, so that
 * no test has to stop a running program.
 */
using System.Diagnostics;
using Harness;

namespace Scenario.Tests;

/// <summary>The real program, as a shell sees it.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The arguments are split at spaces, so in the second row "--demo" stands where the value of
    /// "--data" belongs and must not be taken for it. 70000 lies above 65535, the highest port.
    /// </summary>
    [Theory]
    [InlineData("--colour", "Unknown switch '--colour'")]
    [InlineData("--data --demo", "--data needs a value")]
    [InlineData("--port 70000", "--port needs a number")]
    [InlineData("--portal file:///etc", "--portal needs an http or https address")]
    [InlineData("--server --flat", "--server has no player")]
    public void AMistakenCommandLineGetsOnePlainLine(string arguments, string complaint) =>
        AssertRefuses(complaint, arguments.Split(' '));

    [Fact]
    public void ADataFolderThatCannotBeHadGetsOnePlainLine()
    {
        // This open, unshared handle plays the other instance, so it has to outlive the first
        // check.
        using var claim = File.Open(_folder["instance.lock"], FileMode.Create, FileAccess.Write, FileShare.None);

        AssertRefuses("in use by another instance", "--data", _folder.Path);
        // The path leads through a file, so no folder can be created there.
        AssertRefuses("cannot be written", "--data", _folder["instance.lock/data"]);
    }

    // The session cannot be hosted on a port that is taken, which ends the demo right after it has signed in.
    [Fact]
    public void TheDemoSignsInWithoutPrintingACode()
    {
        var (output, error, port) = RunDemoOnATakenPort();

        // Shows that the run got as far as hosting; without this, a program that died early would
        // also pass the next check.
        Assert.Contains($"UDP port {port} is in use", error);
        Assert.DoesNotContain("Sign-in code", output);
    }

    [Fact]
    public void WhatADeadProcessWasWritingIsSweptWhenTheProgramStarts()
    {
        var data = Directory.CreateDirectory(_folder["data"]).FullName;
        var temporary = Directory.CreateDirectory(Path.Combine(data, "AssetStore", "Blobs", "Temporary")).FullName;
        string[] leftovers =
        [
            Path.Combine(data, $"issues.bcf.{Guid.NewGuid():N}.tmp"),
            Path.Combine(data, $"preferences.json.{Guid.NewGuid():N}.tmp"),
            Path.Combine(temporary, $"{Guid.NewGuid()}"),
        ];
        // One is a finished file, the other ends in .tmp but has no Guid in its name, so a sweep
        // that went by the extension alone would fail here.
        string[] kept = [Path.Combine(data, "issues.bcf"), Path.Combine(data, "notes.tmp")];
        foreach (var file in leftovers.Concat(kept))
        {
            File.WriteAllText(file, "left behind");
        }

        RunDemoOnATakenPort();

        Assert.All(leftovers, leftover => Assert.False(File.Exists(leftover), $"{leftover} is left."));
        Assert.All(kept, file => Assert.Equal("left behind", File.ReadAllText(file)));
    }

    private (string Output, string Error, int Port) RunDemoOnATakenPort()
    {
        var port = TestSession.FreePort();
        // Bound before the program starts and held until it has exited.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, port));
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop");
        string[] arguments = ["--demo", "--port", $"{port}", "--data", _folder["data"], "--screenshot", _folder["a.png"]];
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["SDL_AUDIO_DRIVER"] = "dummy" },
        };
        using var process = Process.Start(start)!;
        // Both pipes are drained at the same time. Read one after the other, a full error pipe
        // could block the program while this side waits for its output to end.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output, error.Result, port);
    }

    private static void AssertRefuses(string complaint, params string[] arguments)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop");
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        // Trimming keeps the final line break from counting as a second line. A stack trace after
        // the complaint would make Assert.Single fail.
        var lines = process.StandardError.ReadToEnd().TrimEnd().Split('\n');
        process.WaitForExit();

        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains(complaint, Assert.Single(lines));
    }
}
