/*
 * Runs the client's half of the handshake, then applies what the server reports. When the link
 * opens, a Hello carries the connection payload out; Welcome brings this client's id and a list of
 * client ids, and enters the link under the server's id. The session's state follows, and a Joined
 * with this client's own id makes the manager count it as connected.
 */
namespace Engine.Networking;

/// <summary>The side that connects to a server and mirrors its objects.</summary>
internal sealed class ClientSession(NetworkManager manager, UdpSocket socket) : Session(manager, socket)
{
    public override bool HasLocalClient => true;

    public override void OnOpened(Link link)
    {
        link.IsTrusted = true;
        using var hello = new OutgoingMessage(MessageKind.Hello);
        hello.Writer.WriteBytes(Manager.ConnectionPayload);
        link.Send(hello.Bytes);
    }

    public override void OnClosed(Link? link, DisconnectReason reason, string explanation) =>
        Manager.Stop(reason, explanation, discardQueued: false);

    protected override void Handle(Link link, MessageKind kind, MessageReader reader)
    {
        switch (kind)
        {
            // Matches only while no link is entered, so a second Welcome goes to the base class
            // and cannot change the id or add clients twice.
            case MessageKind.Welcome when Links.Count == 0:
                LocalClientId = reader.ReadPacked();
                ClientIds.AddRange(reader.ReadArray(static reader => reader.ReadPacked()));
                Links.Add(NetworkManager.ServerClientId, link);
                break;
            case MessageKind.Joined:
                ClientIds.Add(reader.ReadPacked());
                Manager.RaiseConnectionChanged(ClientIds[^1], ConnectionEventKind.Connected);
                break;
            case MessageKind.Left:
                var leaver = reader.ReadPacked();
                // Removed before the event is raised, so its handlers no longer find the leaver
                // among the connected ids.
                ClientIds.Remove(leaver);
                Manager.RaiseConnectionChanged(leaver, ConnectionEventKind.Disconnected);
                break;
            case MessageKind.Spawn:
                Objects.ReceiveSpawn(reader);
                break;
            case MessageKind.Despawn:
                // An id that finds no object is skipped.
                Objects.Find(reader.ReadPacked())?.SceneObject.DestroyImmediately();
                break;
            case MessageKind.Ownership:
                Objects.ReceiveOwnership(reader);
                break;
            case MessageKind.Parent:
                Objects.ReceiveParent(reader);
                break;
            default:
                base.Handle(link, kind, reader);
                break;
        }
    }
}
