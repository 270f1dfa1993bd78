/*
 * Runs a portal inside the test process on a temporary folder and acts as its HTTP client. The
 * constructor and Restart both use Start, which hands over the same folder, clock and queues, so
 * stored data, time and printed lines carry over to the next portal. Send is the base of the
 * sign-in methods and reads the portal's address on each call. Dispose fails the test if the
 * portal reported any exception.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Harness;
using Microsoft.Data.Sqlite;

namespace Portal.Tests;

/// <summary>A portal with a clock that the test sets, spoken to in plain HTTP.</summary>
internal sealed class PortalRig : IDisposable
{
    private static readonly HttpClient Http = new();

    private readonly ManualTime _time = new();
    private readonly ConcurrentQueue<Exception> _failures = [];

    /// <summary>
    /// Property and field initialisers run before this body, so Start finds the folder, queues and
    /// clock ready.
    /// </summary>
    public PortalRig() => Portal = Start();

    public TemporaryFolder Folder { get; } = new();

    public StandInPortal Portal { get; private set; }

    public ConcurrentQueue<string> Terminal { get; } = [];

    public string ServerProgram => Folder["server.js"];

    /// <summary>
    /// Takes what lies between the first ": " and the next space, so "a: B-C d" gives "B-C". A line
    /// without ": " throws.
    /// </summary>
    public static string CodeIn(string line) => line.Split(": ")[1].Split(' ')[0];

    public void Wait(TimeSpan time) => _time.Advance(time);

    public void Restart()
    {
        // The old portal goes first, so that two never work on the same folder at once.
        Portal.Dispose();
        Portal = Start();
    }

    /// <param name="body">Bytes are sent as they are, anything else as JSON.</param>
    public Answer Send(string request, string? token = null, object? body = null)
    {
        var (method, path) = (request.Split(' ')[0], request.Split(' ', 2)[1]);
        using var message = new HttpRequestMessage(HttpMethod.Parse(method), Portal.Address + path);
        // A string is sent as a quoted JSON string, and null sends no body.
        message.Content =
            body is byte[] bytes ? new ByteArrayContent(bytes) : body is null ? null : JsonContent.Create(body);
        if (token is not null)
        {
            // Skipping validation lets tests send malformed values, such as an empty token.
            message.Headers.TryAddWithoutValidation("Authorization", $"Bearer {token}");
        }

        // An error status does not throw here; it is returned for the test to judge.
        using var response = Http.Send(message);
        return new Answer(response.StatusCode, response.Content.ReadAsByteArrayAsync().Result);
    }

    public (string Token, string ProjectId) SignIn(string? userName = null)
    {
        var token = (string)Send("POST /otp", body: Portal.IssueCode(userName)).Json["authenticationToken"]!;
        return (token, (string)Send("GET /Asset/projects", token).Json[0]!["id"]!);
    }

    /// <summary>A user whose only project is one that nobody else is in.</summary>
    public (string Token, string ProjectId) SignInOutsider()
    {
        const string projectId = "0123456789abcdef01234567";
        // Signing in comes first because it creates the user whose membership is changed below.
        var (token, _) = SignIn("Outsider");
        // This writes to the running portal's own database. Without pooling, disposing the
        // connection really closes the file, so the folder can be deleted later.
        using var database = new SqliteConnection($"Data Source={Folder["portal.db"]};Pooling=false");
        database.Open();
        using var command = database.CreateCommand();
        // The insert names no columns, so it depends on their number and order in the table.
        command.CommandText = $"""
            INSERT INTO projects VALUES ('{projectId}', 'Elsewhere', '{projectId}');
            UPDATE members SET project = '{projectId}' WHERE user = (SELECT id FROM users WHERE login = 'Outsider');
            """;
        command.ExecuteNonQuery();
        return (token, projectId);
    }

    public void Dispose()
    {
        // The portal stops before its folder is deleted, and the failures are checked last so that
        // a failing check does not skip the cleanup.
        Portal.Dispose();
        Folder.Dispose();
        Assert.Empty(_failures);
    }

    private StandInPortal Start() => StandInPortal.StartAsync(new PortalOptions
    {
        DataPath = Folder.Path,
        ServerProgram = ServerProgram,
        ShowCode = Terminal.Enqueue,
        ReportFailure = _failures.Enqueue,
        Time = _time,
    }).Result;

    public sealed record Answer(HttpStatusCode Status, byte[] Body)
    {
        /// <summary>
        /// Parsed on each use. An empty body or one that is not JSON throws.
        /// </summary>
        public JsonNode Json => JsonNode.Parse(Body)!;
    }
}
