namespace Engine.Networking;

/// <summary>The side that admits clients and decides what exists and who owns it.</summary>
internal sealed class ServerSession(NetworkManager manager, UdpSocket socket, bool isHost) : Session(manager, socket)
{
    private const int AdmissionMilliseconds = 60_000;

    private readonly List<Applicant> _applicants = [];
    private ulong _lastClientId;

    public override bool HasLocalClient => isHost;

    public override void Poll()
    {
        base.Poll();
        while (_applicants is [var oldest, ..] && Environment.TickCount64 > oldest.Deadline)
        {
            Refuse(oldest, "The approval took too long.");
        }
    }

    public override void OnOpened(Link link)
    {
        link.ClientId = ++_lastClientId;
        _applicants.Add(new Applicant(link, Environment.TickCount64 + AdmissionMilliseconds));
    }

    public override void OnClosed(Link? link, DisconnectReason reason, string explanation)
    {
        _applicants.RemoveAll(applicant => applicant.Link == link);
        if (link is null || !Links.Remove(link.ClientId))
        {
            return;
        }

        Manager.Transport.LastDisconnectReason = reason;
        ClientIds.Remove(link.ClientId);
        Objects.ReleaseAllOwnedBy(link.ClientId);
        Announce(MessageKind.Left, link.ClientId);
        Manager.RaiseConnectionChanged(link.ClientId, ConnectionEventKind.Disconnected);
    }

    public void Disconnect(ulong clientId, string explanation)
    {
        if (Links.TryGetValue(clientId, out var link))
        {
            link.Close(explanation);
            OnClosed(link, DisconnectReason.ClosedRemoteConnection, explanation);
        }
    }

    /// <summary>Gives a client that has the state of the session its player object, and tells everyone.</summary>
    public void Seat(ulong clientId)
    {
        ClientIds.Add(clientId);
        if (Manager.PlayerTemplate is { } template)
        {
            Objects.Spawn(template.Instantiate().Get<NetworkObject>(), clientId, isPlayerObject: true);
        }

        Announce(MessageKind.Joined, clientId);
        Manager.RaiseConnectionChanged(clientId, ConnectionEventKind.Connected);
    }

    protected override void Handle(Link link, MessageKind kind, MessageReader reader)
    {
        if (link.IsTrusted)
        {
            base.Handle(link, kind, reader);
        }
        else if (kind == MessageKind.Hello && FindApplicant(link) is { HasAsked: false } applicant)
        {
            applicant.HasAsked = true;
            Decide(applicant, new JoinRequest(link.ClientId, reader.Rest.ToArray(), link.Address));
        }
        else
        {
            throw new MalformedMessageException("the client has not been admitted");
        }
    }

    private Applicant? FindApplicant(Link link) => _applicants.Find(applicant => applicant.Link == link);

    private async void Decide(Applicant applicant, JoinRequest request)
    {
        Approval approval;
        try
        {
            approval = Manager.Approve is { } approve ? await approve(request) : Approval.Granted;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            approval = Approval.Refused("The server could not check the request.");
        }

        if (!applicant.Link.IsOpen || Manager.Session != this)
        {
            return;
        }

        if (approval.IsGranted)
        {
            Admit(applicant);
        }
        else
        {
            Refuse(applicant, approval.Explanation);
        }
    }

    private void Refuse(Applicant applicant, string explanation)
    {
        _applicants.Remove(applicant);
        applicant.Link.Close(explanation);
        Manager.Transport.LastDisconnectReason = DisconnectReason.AuthenticationFailure;
    }

    private void Admit(Applicant applicant)
    {
        var link = applicant.Link;
        _applicants.Remove(applicant);
        link.IsTrusted = true;

        using (var welcome = new OutgoingMessage(MessageKind.Welcome))
        {
            welcome.Writer.WritePacked(link.ClientId);
            welcome.Writer.WriteArray(ClientIds, static (writer, id) => writer.WritePacked(id));
            link.Send(welcome.Bytes);
        }

        Objects.SendEverything(link);
        Links.Add(link.ClientId, link);
        Seat(link.ClientId);
    }

    private void Announce(MessageKind kind, ulong clientId)
    {
        using var message = new OutgoingMessage(kind);
        message.Writer.WritePacked(clientId);
        Broadcast(message.Bytes);
    }

    private sealed class Applicant(Link link, long deadline)
    {
        public Link Link => link;

        public long Deadline => deadline;

        public bool HasAsked { get; set; }
    }
}
