namespace Engine.Networking;

/// <summary>
/// Messages of any size between the server and a client, which belong to no object. Reliable messages of one name
/// arrive in order; large ones travel beside the rest of the session and do not hold it up.
/// </summary>
public sealed class NamedMessages
{
    private const int LargestSmallMessage = 8 << 10;

    private readonly NetworkManager _manager;
    private readonly Dictionary<uint, Handler> _handlers = [];
    private uint? _lastUnheard;

    internal NamedMessages(NetworkManager manager) => _manager = manager;

    /// <summary>The reader is valid only until the handler returns.</summary>
    public delegate void Handler(ulong sender, MessageReader reader);

    /// <summary>Replaces any handler that the name had.</summary>
    public void Register(string name, Handler handler) => _handlers[NameHash.Of(name)] = handler;

    public void Unregister(string name) => _handlers.Remove(NameHash.Of(name));

    /// <summary>
    /// Sends to the server or, from the server, to a client; to oneself it is handled at once. The writer can be
    /// sent again, or cleared and reused, straight away.
    /// </summary>
    public void Send(string name, ulong recipient, MessageWriter payload, Delivery delivery = Delivery.Reliable)
    {
        if (_manager.Session is not { } session)
        {
            Log.Error($"\"{name}\" was not sent: no session is running.");
            return;
        }

        var hash = NameHash.Of(name);
        if (recipient == session.LocalClientId && (session.IsServer || session.Links.Count > 0))
        {
            Deliver(session, recipient, hash, payload.Memory);
        }
        else if (!session.IsServer && recipient != NetworkManager.ServerClientId)
        {
            throw new InvalidOperationException("A client can send named messages only to the server.");
        }
        else if (session.Links.TryGetValue(recipient, out var link))
        {
            Send(session, link, hash, payload, delivery);
        }
    }

    internal void Deliver(
        Session session, ulong sender, uint name, ReadOnlyMemory<byte> payload, bool isLasting = false)
    {
        if (_handlers.TryGetValue(name, out var handler))
        {
            session.Read(sender, payload, (handler, sender, isLasting), static (reader, to) =>
            {
                reader.IsLasting = to.isLasting;
                to.handler(to.sender, reader);
            });
        }
        else if (_lastUnheard != name)
        {
            // A stream, such as a voice, would otherwise fill the log for as long as nobody listens to it.
            _lastUnheard = name;
            if (session.Warnings.Admit(sender))
            {
                Log.Warning($"Dropped a message from client {sender}: nothing handles the name {name:X8}.");
            }
        }
    }

    private static void Send(Session session, Link link, uint name, MessageWriter payload, Delivery delivery)
    {
        if (payload.Length > LargestSmallMessage || (delivery == Delivery.Reliable && link.HasSentInBulk(name)))
        {
            session.Objects.SendChanges();
            link.SendInBulk(name, payload.Share());
            return;
        }

        using var message = new OutgoingMessage(MessageKind.Named);
        message.Writer.WriteUInt32(name);
        message.Writer.WriteBytes(payload.Written);
        session.Send(link.ClientId, message.Bytes, delivery);
    }
}
