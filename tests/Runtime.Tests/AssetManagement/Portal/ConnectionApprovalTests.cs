/*
 * Lets a client connect to a server over UDP on the local machine and checks whether it is
 * admitted. A server with a project id acts as a room and asks the portal about the token in the
 * client's payload; one without admits everyone. The proxy can cut the room off from the portal,
 * in which case nobody is admitted.
 */
using System.Text;
using Engine;
using Engine.Networking;
using Harness;
using MongoDB.Bson;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

public sealed class ConnectionApprovalTests(TestPortal portal) : IClassFixture<TestPortal>
{
    [Theory]
    [InlineData("device", "", true)]
    [InlineData("room", "TOKEN", true)]
    [InlineData("room", "", false)]
    [InlineData("room", "guess", false)]
    [InlineData("room", "TOKEN\r\nHost: elsewhere", false)]
    [InlineData("room of another project", "TOKEN", false)]
    [InlineData("room whose portal is down", "TOKEN", false)]
    public void ARoomAdmitsOnlyItsProjectsMembersAndADeviceEveryone(string server, string payload, bool isAdmitted)
    {
        // The visitor's token differs from the one the server's device uses, so admission has to
        // rest on the payload.
        var token = portal.IssueToken("Visitor");
        using var proxy = new FaultyProxy(portal.Address);
        using var device = new PortalDevice(proxy.Address, portal.IssueToken());
        PortalSession.Configuration = PortalSession.Configuration with
        {
            RoomProjectId = server switch
            {
                "device" => null,
                "room of another project" => ObjectId.GenerateNewId(),
                _ => Projects.CurrentProjectId,
            },
        };
        proxy.Spoil("/Asset/projects", server.EndsWith("down") ? FaultyProxy.Drop : FaultyProxy.Pass);
        // Port 0 lets the system choose a free port, so the server must be running before the
        // client can be told where to connect.
        var host = CreateManager(port: 0);
        host.StartServer();
        var client = CreateManager(host.Transport.LocalPort);
        // The token is issued at run time, so the cases name it by a placeholder. A genuine token
        // with a line break and more text behind it is refused as a whole.
        client.ConnectionPayload = Encoding.ASCII.GetBytes(payload.Replace("TOKEN", token));

        client.StartClient();
        // Ends on either outcome, as a refused client stops listening without having connected.
        device.Engine.StepUntil(() => client.IsConnectedClient || !client.IsListening);

        Assert.Equal(isAdmitted, client.IsConnectedClient);
        device.Log.Expect($"Client 1 from 127.0.0.1 is {(isAdmitted ? "admitted" : "refused")}");
        // Neither admission nor refusal may write the token to the log.
        Assert.Equal(0, device.Log.Count(token));
    }

    private static NetworkManager CreateManager(ushort port)
    {
        var owner = new SceneObject("Network");
        owner.Add(new UdpTransport { Port = port });
        return owner.Add<NetworkManager>();
    }
}
