/*
 * Creates a room through the portal's web interface and connects to it with a real network client.
 * The test runs on its own engine with no peer, so it steps that engine itself whenever it waits.
 * Send makes the portal requests and Join tries one connection; the transport must point at the
 * room before the first Join.
 */
using System.Text;
using Desktop;
using Engine;
using Engine.Networking;
using Harness;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Utils;

namespace Scenario.Tests;

[Collection("Own engine")]
public sealed class LobbyRoomTests : IDisposable
{
    private readonly TestPortal _portal = new();
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        _portal.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void ARoomIsARealServerThatAdmitsMembersUntilItIsRemoved()
    {
        Startup.Load(new LaunchOptions { Portal = new Uri(_portal.Address) });
        var token = _portal.IssueToken();
        var project = PortalJson.Read<Project[]>(Send(HttpMethod.Get, "/Asset/projects", token))![0];
        var room = PortalJson.Read<Room>(
            Send(HttpMethod.Post, $"/lobby/add-room?name=Review&projectId={project.Id}&version=1", token))!;
        var network = NetworkManager.Instance!;
        (network.Transport.Address, network.Transport.Port) = (room.Address, room.Port);

        // The refused attempt comes first, which also shows that the same network manager can
        // connect after a refusal.
        Assert.False(Join(network, "guess"));
        Assert.Equal("The portal did not confirm your sign-in.", network.DisconnectExplanation);
        Assert.True(Join(network, token));
        _engine.StepUntil(() => network.FindPlayerObject(network.LocalClientId) is not null);

        Send(HttpMethod.Delete, "/lobby/remove-room?name=Review", token);
        _engine.StepUntil(() => !network.IsListening);
        // A timeout would mean that the server just fell silent; removing the room has to close
        // the connection.
        Assert.NotEqual(DisconnectReason.ProtocolTimeout, network.Transport.LastDisconnectReason);
    }

    /// <summary>
    /// The token travels as the connection payload, so it is set before the client starts. A
    /// refusal stops the client from listening, which ends the wait and gives false.
    /// </summary>
    private bool Join(NetworkManager network, string token)
    {
        network.ConnectionPayload = Encoding.ASCII.GetBytes(token);
        network.StartClient();
        _engine.StepUntil(() => network.IsConnectedClient || !network.IsListening);
        return network.IsConnectedClient;
    }

    /// <summary>
    /// Steps the engine until the request is done and throws if it failed, so callers get the body
    /// of a successful answer only.
    /// </summary>
    private string Send(HttpMethod method, string path, string token)
    {
        var request = new WebRequest(method, new Uri(_portal.Address + path)).WithBearer(token);
        _engine.Run(() => request.SendAsync()).EnsureSuccess();
        return request.ResponseText;
    }
}
