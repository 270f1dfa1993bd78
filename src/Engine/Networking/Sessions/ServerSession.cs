namespace Engine.Networking;

/// <summary>The side that admits clients and decides what exists and who owns it.</summary>
internal sealed class ServerSession(NetworkManager manager, UdpSocket socket, bool isHost) : Session(manager, socket)
{
    /// <summary>The most links at once, admitted or not.</summary>
    public const int MaxLinks = 256;

    /// <summary>
    /// The most links that are not yet admitted. The rest is kept for clients that have been, so that a flood of
    /// strangers cannot take a session's seats.
    /// </summary>
    public const int MaxApplicants = 64;

    /// <summary>
    /// The most links from one address that are not yet admitted, so that one machine's flood makes way for itself
    /// rather than for everyone else's guests.
    /// </summary>
    public const int MaxApplicantsPerAddress = 8;

    /// <summary>How long a new link has to say who it is. A client does so as soon as it is connected.</summary>
    public const int HelloMilliseconds = 20_000;

    /// <summary>How long the approval of a client that has said who it is may take.</summary>
    public const int AdmissionMilliseconds = 60_000;

    /// <summary>
    /// How long a real client takes to say who it is once its link is open, and so how long a waiting link keeps its
    /// place in a full session before it gives way to a newcomer ahead of those that are not late.
    /// </summary>
    public const int PromptHelloMilliseconds = 1_000;

    /// <summary>
    /// How long a real approval takes once the client has said who it is, a portal's answer included. A link whose
    /// approval takes longer gives way to a newcomer in a full session, well before <see cref="AdmissionMilliseconds"/>.
    /// </summary>
    public const int PromptApprovalMilliseconds = 5_000;

    private readonly List<Applicant> _applicants = [];
    private ulong _lastClientId;

    // Counts the polls of the socket, so that a link can tell whether it has had a chance to speak.
    private long _polls;

    public override bool HasLocalClient => isHost;

    public override void Poll()
    {
        _polls++;
        base.Poll();
        var now = Environment.TickCount64;
        for (var i = _applicants.Count - 1; i >= 0; i--)
        {
            if (_applicants[i] is { HasAsked: false } silent && now > silent.OpenedAt + HelloMilliseconds)
            {
                Drop(silent);
            }
            else if (now > _applicants[i].OpenedAt + AdmissionMilliseconds)
            {
                Refuse(_applicants[i], "The approval took too long.");
            }
        }
    }

    /// <summary>
    /// A newcomer gets in while there is room. An address that already has its share of waiting links makes way for
    /// the newcomer from among its own, the silent ones first. When the session is full, the address with the most
    /// waiting links makes way; the newcomer's own when none has more. So a flood from elsewhere pushes out itself and
    /// not a real guest whose link waits for its first message or its approval. A flood from as many addresses as
    /// there are places leaves one link to each, and then the link that is latest at its step makes way, and of those
    /// that are on time the oldest.
    /// </summary>
    /// <remarks>
    /// A newcomer has said nothing yet, so it never pushes out a link that has said who it is and whose approval is
    /// still within <see cref="PromptApprovalMilliseconds"/>: however many strangers arrive meanwhile, a real guest
    /// keeps its place from its hello to its approval. Only a link whose approval has taken longer than a real one
    /// does gives way to a newcomer, or links that say hello and are never answered would hold their places until the
    /// admission deadline. Nor does a newcomer push out a link that opened in the same poll, before its first message
    /// could arrive: a burst larger than the places turns its last away, not a guest that knocked first. When every
    /// waiting link is such a guest, the newcomer is turned away.
    /// </remarks>
    public override bool MakeRoom(string address)
    {
        var now = Environment.TickCount64;
        var fromThere = _applicants.Count(applicant => applicant.Address == address);
        if (fromThere >= MaxApplicantsPerAddress)
        {
            return MakeWay(address, now);
        }

        if (_applicants.Count < MaxApplicants && Links.Count + _applicants.Count < MaxLinks)
        {
            return true;
        }

        var yielding = _applicants.Where(applicant => applicant.MayGiveWay(now, _polls)).ToList();
        var crowded = yielding.GroupBy(static applicant => applicant.Address).MaxBy(static group => group.Count());
        if (crowded is null)
        {
            return false;
        }

        var yieldingFromThere = yielding.Count(applicant => applicant.Address == address);
        if (crowded.Count() > Math.Max(yieldingFromThere, 1))
        {
            return MakeWay(crowded.Key, now);
        }

        if (yieldingFromThere > 0)
        {
            return MakeWay(address, now);
        }

        GiveWay(yielding.MaxBy(applicant => (applicant.LatenessAt(now), now - applicant.OpenedAt))!);
        return true;
    }

    public override void OnOpened(Link link)
    {
        link.ClientId = ++_lastClientId;
        Warnings.Bind(link.ClientId, link.Address);
        Notes.Bind(link.ClientId, link.Address);
        _applicants.Add(new Applicant(link, Environment.TickCount64, _polls));
    }

    public override void OnClosed(Link? link, DisconnectReason reason, string explanation)
    {
        _applicants.RemoveAll(applicant => applicant.Link == link);
        if (link is not null)
        {
            Warnings.Forget(link.ClientId);
            Notes.Forget(link.ClientId);
        }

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
            applicant.AskedAt = Environment.TickCount64;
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

    // Nobody listens on the other end, so there is nothing to linger for, nor anything worth a line in the log.
    private void Drop(Applicant applicant)
    {
        _applicants.Remove(applicant);
        applicant.Link.Drop("The connection said nothing.");
    }

    // The oldest silent link from the address goes, or else the oldest whose approval is late; false if none may.
    private bool MakeWay(string? address, long now)
    {
        var applicant = _applicants
            .Where(applicant => applicant.Address == address && applicant.MayGiveWay(now, _polls))
            .OrderBy(static applicant => applicant.HasAsked)
            .FirstOrDefault();
        if (applicant is not null)
        {
            GiveWay(applicant);
        }

        return applicant is not null;
    }

    private void GiveWay(Applicant applicant)
    {
        if (applicant.HasAsked)
        {
            Refuse(applicant, "Too many connections wait to join.");
        }
        else
        {
            Drop(applicant);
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

    private sealed class Applicant(Link link, long openedAt, long openedInPoll)
    {
        public Link Link => link;

        public string? Address { get; } = link.Address;

        public long OpenedAt => openedAt;

        /// <summary>When the link said who it is, in ticks of <see cref="Environment.TickCount64"/>.</summary>
        public long? AskedAt { get; set; }

        public bool HasAsked => AskedAt is not null;

        /// <summary>
        /// Whether a newcomer, which has not said who it is, may take this link's place: not while the link has had
        /// no chance to speak, since it opened in the poll that is under way, nor while its approval is on time.
        /// </summary>
        public bool MayGiveWay(long now, long poll) =>
            openedInPoll < poll && (!HasAsked || LatenessAt(now) > 0);

        /// <summary>How long past its prompt time the link has been at its present step, or zero.</summary>
        public long LatenessAt(long now) => Math.Max(
            0, AskedAt is { } asked ? now - asked - PromptApprovalMilliseconds : now - OpenedAt - PromptHelloMilliseconds);
    }
}
