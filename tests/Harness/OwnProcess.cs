using System.Diagnostics;

namespace Harness;

/// <summary>Runs an explicit test of this assembly in a process that shares only a folder with its caller.</summary>
public static class OwnProcess
{
    private const string FolderVariable = "MIRENDO_TEST_FOLDER";

    /// <summary>Inside that process: the folder.</summary>
    public static string Folder => Environment.GetEnvironmentVariable(FolderVariable)
        ?? throw new InvalidOperationException("Another test starts this one.");

    /// <summary>
    /// The caller has to read the output. Temporary files go to the folder, as a kill leaves them behind.
    /// </summary>
    public static Process Start(string test, string folder)
    {
        string[] arguments = ["-method", $"*.{test}", "-explicit", "only", "-noColor"];
        var start = new ProcessStartInfo(Environment.ProcessPath!, arguments) { RedirectStandardOutput = true };
        start.Environment[FolderVariable] = start.Environment["TMPDIR"] = folder;
        return Process.Start(start)!;
    }

    /// <summary>Throws, with the output, unless the test passes.</summary>
    public static void Run(string test, string folder)
    {
        using var process = Start(test, folder);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(output);
        }
    }
}
