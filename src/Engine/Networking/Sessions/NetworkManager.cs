using System.Diagnostics.CodeAnalysis;

namespace Engine.Networking;

/// <summary>
/// Starts and ends sessions, as a server, a client or both (a host), over the <see cref="UdpTransport"/> on the same
/// object. Messages are handled at the start of a frame and sent at its end, all on the main thread.
/// </summary>
public class NetworkManager : Component
{
    /// <summary>The id of the server, and of the host's own client.</summary>
    public const ulong ServerClientId = 0;

    /// <summary>
    /// The longest line about what a client sent, in characters. A line often quotes it, such as a name, and a few
    /// lines of a whole message each would fill the log however few of them are let through.
    /// </summary>
    public const int LongestLineAboutAClient = 1 << 10;

    private static readonly Dictionary<ulong, NetworkObject> NoObjects = [];
    private static readonly int StepsPerSecond = (int)Math.Round(1 / Clock.FixedDeltaTime);

    private readonly Dictionary<uint, Template> _templates = [];
    private (DisconnectReason Reason, string Explanation, bool DiscardQueued)? _pendingStop;

    // While set, a shutdown is put off: the code that is running still stands on the session.
    private bool _isBusy;

    // Physics time since the last tick fell due.
    private double _sinceTick;

    static NetworkManager() => FrameLoop.Resetting += () => Created = null;

    public NetworkManager() => Messages = new NamedMessages(this);

    /// <summary>Raised when a manager wakes.</summary>
    public static event Action<NetworkManager>? Created;

    /// <summary>Raised before a host's own client connects: the moment to spawn what every session needs.</summary>
    public event Action? ServerStarted;

    /// <summary>Raised when the local client begins to connect.</summary>
    public event Action? ClientStarted;

    /// <summary>Raised last of all, with whether this was the host; a handler may start the next session.</summary>
    public event Action<bool>? ClientStopped;

    /// <summary>Raised on every peer for every client, the local one included.</summary>
    public event Action<NetworkManager, ConnectionEvent>? ConnectionChanged;

    /// <summary>
    /// Raised <see cref="TickRate"/> times a second of physics time, after the late updates of a frame in which physics
    /// has stepped, or of the next one when a frame has taken more than one step.
    /// </summary>
    public event Action? Ticked;

    public static NetworkManager? Instance { get; private set; }

    /// <summary>All that can be spawned. Peers know a template by its name.</summary>
    public IReadOnlyList<Template> Templates { get; init; } = [];

    /// <summary>Spawned for each client, which owns it.</summary>
    public Template? PlayerTemplate { get; init; }

    /// <summary>
    /// As many as physics has steps by default: a body moves only in a step, and each step's motion then leaves in the
    /// frame that made it. A tick that ran on the frame's clock instead would, now and then, miss the frame of a step,
    /// and on both hops, from the mover to the server and on to the others, that motion would wait a frame.
    /// </summary>
    public int TickRate { get; init; } = StepsPerSecond;

    /// <summary>What a client shows to the server's <see cref="Approve"/>.</summary>
    public byte[] ConnectionPayload { get; set; } = [];

    /// <summary>Decides on each client other than the host's own; without it, everyone is let in.</summary>
    public Func<JoinRequest, Task<Approval>>? Approve { get; set; }

    public UdpTransport Transport => field ??= SceneObject.Get<UdpTransport>();

    public NamedMessages Messages { get; }

    /// <summary>True from a start until its shutdown, also while a client is still connecting.</summary>
    public bool IsListening => Session is not null;

    public bool IsServer => Session is { IsServer: true };

    public bool IsClient => Session is { HasLocalClient: true };

    public bool IsHost => IsServer && IsClient;

    /// <summary>True once the local client is admitted and has the whole state of the session.</summary>
    public bool IsConnectedClient { get; private set; }

    /// <summary>0 until a server has given this client its id.</summary>
    public ulong LocalClientId => Session?.LocalClientId ?? ServerClientId;

    /// <summary>Every client of the session in the order of joining, on every peer.</summary>
    public IReadOnlyList<ulong> ConnectedClientIds => Session?.ClientIds ?? (IReadOnlyList<ulong>)[];

    /// <summary>
    /// What was given as the reason when the local client's last connection ended; may be empty. A server's words come
    /// bounded and free of control characters, so they can be shown and logged as they are.
    /// </summary>
    public string DisconnectExplanation { get; private set; } = "";

    public IReadOnlyDictionary<ulong, NetworkObject> SpawnedObjects => Session?.Objects.All ?? NoObjects;

    internal Session? Session { get; private set; }

    /// <summary>The number by which peers name a template.</summary>
    public static uint HashOf(Template template) => NameHash.Of(template.Name);

    /// <summary>Adds to <see cref="Templates"/>; every peer has to do the same before it joins.</summary>
    public void RegisterTemplate(Template template)
    {
        if (!_templates.TryAdd(HashOf(template), template) && _templates[HashOf(template)] != template)
        {
            throw new InvalidOperationException($"Two networked templates go by the name '{template.Name}'.");
        }
    }

    public bool TryGetTemplate(uint hash, [NotNullWhen(true)] out Template? template) =>
        _templates.TryGetValue(hash, out template);

    public NetworkObject? FindPlayerObject(ulong clientId) =>
        SpawnedObjects.Values.FirstOrDefault(spawned => spawned.IsPlayerObject && spawned.OwnerClientId == clientId);

    /// <summary>Returns false, with a warning, when a session is running or the port is taken.</summary>
    public bool StartHost() => StartServing(isHost: true);

    /// <inheritdoc cref="StartHost"/>
    public bool StartServer() => StartServing(isHost: false);

    /// <summary>Begins to connect; <see cref="ConnectionChanged"/> tells how it went.</summary>
    public bool StartClient()
    {
        if (!CanStart())
        {
            return false;
        }

        Session = new ClientSession(this, Transport.Connect());
        Callbacks.InvokeEach(ClientStarted);
        return true;
    }

    /// <summary>
    /// Ends the session and destroys its objects: at once, or, from within a message's handler, as soon as the
    /// messages of this frame are handled.
    /// </summary>
    public void Shutdown(bool discardQueued = false) => Stop(DisconnectReason.TransportShutdown, "", discardQueued);

    /// <summary>
    /// Logs what a client sent, unless it has had its share of such lines lately; then the log says later how many
    /// were kept back. A line longer than <see cref="LongestLineAboutAClient"/> is cut.
    /// </summary>
    public void WarnAbout(ulong clientId, string text, LogLevel level = LogLevel.Warning)
    {
        var lines = level == LogLevel.Information ? Session?.Notes : Session?.Warnings;
        if (lines?.Admit(clientId) != false)
        {
            Log.Write(new LogMessage(Log.Shorten(text, LongestLineAboutAClient), "", level));
        }
    }

    /// <summary>The address that a client connects from, as the transport tells it; null if it cannot.</summary>
    public string? AddressOf(ulong clientId) => Session?.Links.GetValueOrDefault(clientId)?.Address;

    public void DisconnectClient(ulong clientId, string explanation = "") =>
        (Session as ServerSession ?? throw new InvalidOperationException("Only a server can disconnect a client."))
        .Disconnect(clientId, explanation);

    internal void Stop(DisconnectReason reason, string explanation, bool discardQueued)
    {
        if (Session is not null)
        {
            _pendingStop ??= (reason, explanation, discardQueued);
            StopIfAsked();
        }
    }

    internal void RaiseConnectionChanged(ulong clientId, ConnectionEventKind kind)
    {
        if (clientId == LocalClientId)
        {
            IsConnectedClient = kind == ConnectionEventKind.Connected;
        }

        Callbacks.InvokeEach(ConnectionChanged, this, new ConnectionEvent(clientId, kind));
    }

    protected virtual void OnApplicationQuit() => Shutdown();

    protected override void OnAwake()
    {
        foreach (var template in Templates.Append(PlayerTemplate).OfType<Template>())
        {
            RegisterTemplate(template);
        }

        Instance = this;
        FrameLoop.Subscribe(FramePhase.NetworkReceive, Receive);
        FrameLoop.Subscribe(FramePhase.Physics, CountStep);
        FrameLoop.Subscribe(FramePhase.NetworkSend, Send);
        Application.Quitting += OnApplicationQuit;
        Callbacks.InvokeEach(Created, this);
    }

    protected override void OnDestroy()
    {
        Shutdown(discardQueued: true);
        FrameLoop.Unsubscribe(FramePhase.NetworkReceive, Receive);
        FrameLoop.Unsubscribe(FramePhase.Physics, CountStep);
        FrameLoop.Unsubscribe(FramePhase.NetworkSend, Send);
        Application.Quitting -= OnApplicationQuit;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private bool CanStart()
    {
        if (IsListening)
        {
            Log.Warning("A session cannot start while another is running.");
            return false;
        }

        DisconnectExplanation = "";
        return true;
    }

    private bool StartServing(bool isHost)
    {
        if (!CanStart())
        {
            return false;
        }

        if (Transport.Listen() is not { } socket)
        {
            Log.Warning($"The session cannot start: UDP port {Transport.Port} is not free.");
            return false;
        }

        var session = new ServerSession(this, socket, isHost);
        Session = session;
        _isBusy = true;
        Callbacks.InvokeEach(ServerStarted);
        if (isHost)
        {
            Callbacks.InvokeEach(ClientStarted);
            Callbacks.Invoke(() => session.Seat(ServerClientId));
        }

        _isBusy = false;
        StopIfAsked();
        return true;
    }

    private void Receive()
    {
        _isBusy = true;
        try
        {
            Session?.Poll();
        }
        finally
        {
            _isBusy = false;
        }

        StopIfAsked();
    }

    private void CountStep() => _sinceTick += 1.0 / StepsPerSecond;

    private void Send()
    {
        if (_sinceTick >= 1.0 / TickRate)
        {
            // A frame that took two steps owes a tick, which the next frame pays; more than that is lost.
            _sinceTick = Math.Min(1.0 / TickRate, _sinceTick - 1.0 / TickRate);
            if (IsServer || IsConnectedClient)
            {
                Callbacks.InvokeEach(Ticked);
            }
        }

        Session?.Objects.SendChanges();
        Session?.Socket.Flush();
    }

    private void StopIfAsked()
    {
        if (_isBusy || Session is not { } session || _pendingStop is not var (reason, explanation, discardQueued))
        {
            return;
        }

        _isBusy = true;
        (Transport.LastDisconnectReason, DisconnectExplanation) = (reason, explanation);
        if (discardQueued)
        {
            session.Socket.Abort();
        }
        else
        {
            Callbacks.Invoke(session.Objects.SendChanges);
            session.Socket.Close(session.IsServer ? "The host ended the session." : "");
        }

        session.Links.Clear();
        if (session.HasLocalClient)
        {
            RaiseConnectionChanged(session.LocalClientId, ConnectionEventKind.Disconnected);
        }

        session.Objects.DestroyAll();
        (Session, _pendingStop, _isBusy) = (null, null, false);
        if (session.HasLocalClient)
        {
            Callbacks.InvokeEach(ClientStopped, session.IsServer);
        }
    }
}
