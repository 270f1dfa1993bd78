/*
 * Checks that a room is a server process which the portal starts, lists and ends. AddRoom writes a
 * Node.js script as the server program and asks the portal for a room; the Listen script notes its
 * arguments, environment and process id in a file beside itself. Started and IsServerRunning read
 * that file, so they need a Listen script to have run first. The tests compare these notes with
 * the portal's answers and with the processes that are running.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using static System.Net.HttpStatusCode;

namespace Portal.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class LobbyTests : IDisposable
{
    // Stands for the application: notes how it was started, then listens on its port.
    private const string Listen = """
        const [args, env, pid] = [process.argv.slice(2), process.env, process.pid];
        require('fs').mkdirSync(args[6], { recursive: true });
        require('fs').writeFileSync(__filename + '.json', JSON.stringify({ args, env, pid }));
        require('dgram').createSocket('udp4').bind(Number(args[2]), '127.0.0.1');
        """;

    /// <summary>
    /// The end of standard input is the request to quit. A paused stream never reaches its end,
    /// hence the resume. Without this script, the open socket keeps the process alive.
    /// </summary>
    private const string QuitWhenAsked = "process.stdin.on('end', () => process.exit()).resume();";

    private readonly PortalRig _rig = new();
    private readonly string _token;
    private readonly string _project;

    public LobbyTests() => (_token, _project) = _rig.SignIn();

    /// <summary>
    /// Read afresh on each use, so it describes the latest server that ran Listen.
    /// </summary>
    private JsonNode Started => JsonNode.Parse(File.ReadAllText(_rig.ServerProgram + ".json"))!;

    private bool IsServerRunning => Process.GetProcesses().Any(process => process.Id == (int)Started["pid"]!);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ARoomIsAServerWithATokenOfItsOwnUntilItIsRemoved()
    {
        var room = AddRoom(Listen + QuitWhenAsked).Json;

        var arguments = Started["args"]!.AsArray().Select(argument => (string)argument!).ToArray();
        // The last argument is the data folder, whose exact name is left to the portal. Listen
        // relies on this order: args[2] is the port and args[6] the folder.
        Assert.Equal(
            ["--server", "--port", $"{room["port"]}", "--portal", _rig.Portal.Address, "--data"], arguments[..^1]);
        // GetFullPath resolves any "..", so the room's name "../a b" must not lead out of the
        // Rooms folder.
        Assert.StartsWith(_rig.Folder["Rooms"], Path.GetFullPath(arguments[^1]));
        Assert.Equal(("../a b", "127.0.0.1"), ((string?)room["name"], (string?)room["address"]));
        Assert.Equal($"[{room.ToJsonString()}]", _rig.Send("GET /lobby/get-rooms", _token).Json.ToJsonString());
        // The name is taken, so no second server starts and Started still describes the first.
        Assert.Equal(Conflict, AddRoom(Listen).Status);

        var roomToken = (string)Started["env"]!["MIRENDO_ROOM_TOKEN"]!;
        Assert.Equal(_project, (string?)Started["env"]!["MIRENDO_ROOM_PROJECT"]);
        Assert.Equal(_project, (string?)_rig.Send("GET /Asset/projects", roomToken).Json[0]!["id"]);
        // The room's token can read the project but is not accepted for managing rooms, hence
        // Unauthorized. The outsider below is a known user without access, hence Forbidden.
        Assert.Equal(Unauthorized, RemoveRoom(roomToken).Status);

        var (outsider, _) = _rig.SignInOutsider();
        Assert.Empty(_rig.Send("GET /lobby/get-rooms", outsider).Json.AsArray());
        Assert.Equal(Forbidden, RemoveRoom(outsider).Status);
        Assert.Equal(Forbidden, _rig.Send($"POST /lobby/add-room?name=x&projectId={_project}", outsider).Status);

        // The answer may come only once the process has ended and its folder is gone, since the
        // checks below do not wait.
        Assert.Equal(OK, RemoveRoom(_token).Status);
        Assert.False(IsServerRunning);
        Assert.False(Directory.Exists(arguments[^1]));
        Assert.Empty(_rig.Send("GET /lobby/get-rooms", _token).Json.AsArray());
        Assert.Equal(Unauthorized, _rig.Send("GET /Asset/projects", roomToken).Status);
    }

    [Fact]
    public void StoppingThePortalEndsEvenAServerThatWillNotQuit()
    {
        // Listen alone ignores the end of its input, so the portal has to end this process by
        // force before Dispose returns.
        AddRoom(Listen);
        Assert.True(IsServerRunning);

        // The rig disposes the portal again after the test, so a second Dispose has to be
        // harmless.
        _rig.Portal.Dispose();

        Assert.False(IsServerRunning);
    }

    [Fact]
    public void AServerThatFailsToStartIsReportedAndLeavesTheNameFree()
    {
        // The script exits before it opens its port, and what it wrote to standard error becomes
        // part of the answer.
        var answer = AddRoom("console.error('No space left.'); process.exit(1);");

        Assert.Equal(ServiceUnavailable, answer.Status);
        Assert.Equal("The room's server did not start. No space left.", (string?)answer.Json["detail"]);
        Assert.Equal(OK, AddRoom(Listen + QuitWhenAsked).Status);
    }

    private PortalRig.Answer AddRoom(string script)
    {
        // The first line lets the system run the script as a program, which also needs the execute
        // permission set below.
        File.WriteAllText(_rig.ServerProgram, $"#!/usr/bin/env node\n{script}");
        File.SetUnixFileMode(
            _rig.ServerProgram, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // "..%2Fa+b" is the encoded form of "../a b".
        return _rig.Send($"POST /lobby/add-room?name=..%2Fa+b&projectId={_project}&version=1.0.0", _token);
    }

    private PortalRig.Answer RemoveRoom(string token) => _rig.Send("DELETE /lobby/remove-room?name=..%2Fa+b", token);
}
