using System.Text.RegularExpressions;

namespace Window.Tests;

/// <summary>The portal's own executable, on a free port of the loopback address.</summary>
internal sealed partial class PortalProcess(string dataPath) : IDisposable
{
    private readonly Child _process =
        new("dotnet", [Repository.Program("Portal"), "--data", dataPath, "--urls", "http://127.0.0.1:0"]);

    public string DataPath => dataPath;

    public string Address => _process.WaitForLine(line => line.Contains("is listening at")).Split(' ')[^1];

    /// <summary>Has a one-time code printed, as whoever runs the portal would.</summary>
    public string IssueCode(string userName) => Code()
        .Match(Child.Run("dotnet", [Repository.Program("Portal"), "--data", dataPath, "--issue-code", userName]))
        .Value;

    public void Stop() => _process.Stop();

    public void Dispose() => _process.Dispose();

    [GeneratedRegex("[A-Z0-9]{4}-[A-Z0-9]{4}")]
    private static partial Regex Code();
}
