using Engine.Networking;

namespace Harness;

/// <summary>
/// The messages of a session as the engine has serialised them: recorded as a peer receives them, and sent again,
/// changed, as a tampered client would, past the engine's writers. Both run inside a peer.
/// </summary>
public static class WireTap
{
    /// <summary>Keeps each message that the peer receives until the result is disposed.</summary>
    public static IDisposable Record(List<byte[]> messages)
    {
        var session = Peer.Network.Session ?? throw new InvalidOperationException("No session is running.");
        var recorder = new Recorder(session, messages);
        session.Socket.Listener = recorder;
        return recorder;
    }

    /// <summary>The name of a recorded message's kind, such as "Call".</summary>
    public static string KindOf(byte[] message) => $"{(MessageKind)message[0]}";

    /// <summary>Sends the bytes to the server as one message of the client's reliable stream.</summary>
    public static void SendToServer(ReadOnlySpan<byte> message)
    {
        if (Peer.Network.Session?.Links.GetValueOrDefault(NetworkManager.ServerClientId) is { IsOpen: true } link)
        {
            link.Send(message);
        }
    }

    private sealed class Recorder(Session inner, List<byte[]> messages) : ILinkListener, IDisposable
    {
        public bool MakeRoom(string address) => inner.MakeRoom(address);

        public void OnOpened(Link link) => inner.OnOpened(link);

        public void OnMessage(Link link, ReadOnlyMemory<byte> message)
        {
            messages.Add(message.ToArray());
            inner.OnMessage(link, message);
        }

        public void OnBulkMessage(Link link, uint name, ReadOnlyMemory<byte> payload) =>
            inner.OnBulkMessage(link, name, payload);

        public void WarnAbout(Link link, string text) => inner.WarnAbout(link, text);

        public void OnClosed(Link? link, DisconnectReason reason, string explanation) =>
            inner.OnClosed(link, reason, explanation);

        public void Dispose() => inner.Socket.Listener = inner;
    }
}
