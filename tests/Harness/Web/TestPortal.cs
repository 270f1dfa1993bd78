using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Engine;
using Portal;

namespace Harness;

/// <summary>A real stand-in portal on a free loopback port, with a folder of its own.</summary>
public sealed class TestPortal : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly StandInPortal _portal;

    public TestPortal()
        : this(dataPath: null)
    {
    }

    private TestPortal(string? dataPath) => _portal = StandInPortal.StartAsync(new PortalOptions
    {
        DataPath = dataPath ?? _folder.Path,
        ShowCode = _ => { },
        ReportFailure = exception => Log.Exception(exception),
    }).GetAwaiter().GetResult();

    public string Address => _portal.Address;

    /// <summary>A portal whose files go to a folder that outlasts it.</summary>
    public static TestPortal In(string dataPath) => new(dataPath);

    /// <summary>A one-time code for that user, who is a member of the portal's one project.</summary>
    public string IssueCode(string userName = "Ada") => _portal.IssueCode(userName);

    /// <summary>Signs the user in and returns the token, as "--token" takes it.</summary>
    public string IssueToken(string userName = "Ada") => Task.Run(async () =>
    {
        using var http = new HttpClient();
        using var answer = await http.PostAsJsonAsync($"{Address}/otp", IssueCode(userName));
        var user = await answer.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<JsonObject>();
        return (string)user!["authenticationToken"]!;
    }).GetAwaiter().GetResult();

    public void Dispose()
    {
        _portal.Dispose();
        _folder.Dispose();
    }
}
