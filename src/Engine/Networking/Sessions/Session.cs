namespace Engine.Networking;

/// <summary>What a server and a client have in common, from start to shutdown.</summary>
internal abstract class Session : ILinkListener
{
    private readonly Stack<MessageReader> _readers = [];

    protected Session(NetworkManager manager, UdpSocket socket)
    {
        (Manager, Socket) = (manager, socket);
        Objects = new ObjectTable(this);
        Calls = new CallRouter(this);
        socket.Listener = this;
    }

    public NetworkManager Manager { get; }

    public UdpSocket Socket { get; }

    public ObjectTable Objects { get; }

    public CallRouter Calls { get; }

    /// <summary>On a server, the admitted clients; on a client, the server once it has answered.</summary>
    public Dictionary<ulong, Link> Links { get; } = [];

    public List<ulong> ClientIds { get; } = [];

    /// <summary>Every warning and error about what a peer sent goes through it.</summary>
    public PeerWarnings Warnings { get; } = new(PeerWarnings.MaxPerWindow, "warnings");

    /// <summary>The lines of information that a peer's requests write.</summary>
    public PeerWarnings Notes { get; } = new(PeerWarnings.MaxNotesPerWindow, "lines of information");

    public ulong LocalClientId { get; protected set; }

    public bool IsServer => this is ServerSession;

    public abstract bool HasLocalClient { get; }

    /// <summary>
    /// Changes of replicated state go ahead of every other reliable message, so a handler finds the state that the
    /// sender saw.
    /// </summary>
    public void Send(ulong clientId, ReadOnlySpan<byte> message, Delivery delivery = Delivery.Reliable)
    {
        if (delivery == Delivery.Reliable)
        {
            Objects.SendChanges();
        }

        Links.GetValueOrDefault(clientId)?.Send(message, delivery);
    }

    /// <summary>Sends reliably over every link.</summary>
    public void Broadcast(ReadOnlySpan<byte> message)
    {
        Objects.SendChanges();
        foreach (var link in Links.Values)
        {
            link.Send(message);
        }
    }

    public virtual void Poll()
    {
        Socket.Poll();
        Warnings.Flush();
        Notes.Flush();
    }

    public virtual bool MakeRoom(string address) => true;

    public abstract void OnOpened(Link link);

    public abstract void OnClosed(Link? link, DisconnectReason reason, string explanation);

    public void WarnAbout(Link link, string text) => Manager.WarnAbout(link.ClientId, text);

    public void OnMessage(Link link, ReadOnlyMemory<byte> message) =>
        Read(link.ClientId, message, (Session: this, Link: link), static (reader, from) =>
            from.Session.Handle(from.Link, reader.ReadEnum<MessageKind>(), reader));

    public void OnBulkMessage(Link link, uint name, ReadOnlyMemory<byte> payload) =>
        Manager.Messages.Deliver(this, link.ClientId, name, payload, isLasting: true);

    /// <summary>Runs a handler over a message. Whatever goes wrong ends that message and nothing else.</summary>
    public void Read<T>(ulong sender, ReadOnlyMemory<byte> message, T state, Action<MessageReader, T> handle)
    {
        var reader = _readers.TryPop(out var pooled) ? pooled : new MessageReader(default);
        reader.Rest = message;
        try
        {
            handle(reader, state);
        }
        catch (MalformedMessageException) when (!Warnings.Admit(sender))
        {
            // Counted, and told later in one line.
        }
        catch (MalformedMessageException exception)
        {
            Log.Warning(Log.Shorten(
                $"Dropped a message from client {sender}: {exception.Message}.", NetworkManager.LongestLineAboutAClient));
        }
        catch (Exception exception) when (Warnings.Admit(sender))
        {
            // A fault of our own, but what a peer sends can set it off again and again.
            Log.Exception(exception);
        }
        catch (Exception)
        {
            // Counted, and told later in one line.
        }

        (reader.Rest, reader.IsLasting) = (default, false);
        _readers.Push(reader);
    }

    protected virtual void Handle(Link link, MessageKind kind, MessageReader reader)
    {
        switch (kind)
        {
            case MessageKind.Change:
                Objects.ReceiveChange(link.ClientId, reader);
                break;
            case MessageKind.Call:
                Calls.Receive(link.ClientId, reader, link.UnreliableNumber);
                break;
            case MessageKind.Named:
                Manager.Messages.Deliver(this, link.ClientId, reader.ReadUInt32(), reader.Rest);
                break;
            default:
                throw new MalformedMessageException($"{kind} is not for it to send");
        }
    }
}
