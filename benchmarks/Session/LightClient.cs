using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Networking;
using Harness;
using Runtime.Alignment;
using Runtime.Avatars;
using Runtime.Data;
using Runtime.Voice;

namespace Benchmarks;

/// <summary>
/// A user's traffic without the rest of the application: it joins through the engine's own socket and messages, asks
/// for a head and two hands as the application does, and moves them on every tick; it reports a place of its own, as
/// a user far from the others does, so that it hears every voice, and while it talks it sends its voice as the
/// program's recorder does. It draws, simulates, plays and decodes nothing. Each move carries the time at which it
/// was made on a clock that all light clients in the process share, so a move of another user is timed from when it
/// was made to when the socket delivers it here.
/// </summary>
internal sealed class LightClient : IDisposable
{
    /// <summary>Delays up to this long are told apart, in steps of <see cref="DelayStep"/>; longer ones share a bin.</summary>
    public const double LongestDelayMilliseconds = 2000;

    public const double DelayStep = 0.1;

    private const int TicksBetweenWholeMoves = 25;
    private const double TickSeconds = Clock.FixedDeltaTime;
    private const double Millisecond = 0.001;

    // A head and two hands.
    private const int PartsOfAUser = 3;
    private static readonly long Epoch = Stopwatch.GetTimestamp();

    // Only these write the shared clock into their moves.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ulong, bool> LightIds = [];

    private readonly AvatarLayout _layout;
    private readonly PlaceLayout _place;
    private readonly SpokenVoice _voice;
    private readonly MessageWriter _voicePayload = new();
    private readonly int _index;
    private readonly UdpTransport _settings;
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly MessageWriter _writer = new();
    private readonly Thread _thread;
    private readonly Lock _figuresLock = new();

    // The newest move that has arrived of each part of another user, by the time that its mover wrote.
    private readonly Dictionary<ulong, double> _othersParts = [];
    private readonly List<ulong> _ownParts = [];
    private readonly HashSet<uint> _othersVoices = [];
    private readonly string _name;
    private readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private UdpSocket _socket = null!;
    private Link? _server;
    private ulong _localId;
    private uint _voiceName;
    private volatile bool _isTalking;
    private bool _isDisposed;
    private int _ticks;
    private Figures _figures = new();
    private string? _lost;

    public LightClient(AvatarLayout layout, PlaceLayout place, int index, ushort port)
    {
        (_layout, _place, _index, _name) = (layout, place, index, $"light client {index}");
        _voice = new SpokenVoice(place.Bitrate);
        _settings = new UdpTransport
        {
            Address = "127.0.0.1",
            Port = port,
            ConnectTimeout = TestEngine.Patience,
            DisconnectTimeout = TestEngine.Patience,
        };
        _thread = new Thread(Run) { IsBackground = true, Name = _name };
        _thread.Start();
        _started.Task.Wait();
    }

    /// <summary>Ends once the server has spawned this user's head and hands.</summary>
    public Task Joined => _joined.Task;

    /// <summary>Whether the user talks, from the next tick on.</summary>
    public bool IsTalking
    {
        get => _isTalking;
        set => _isTalking = value;
    }

    /// <summary>The mean size of a frame of this user's voice, in bytes.</summary>
    public double VoicePacketBytes => _voice.MeanPacketBytes;

    /// <summary>Reads where the whole client in which it runs reports its place, and how its voice is encoded.</summary>
    public static async Task<(ulong, ulong, uint, int)> DescribePlaceAsync()
    {
        var network = NetworkManager.Instance!;
        await Wait.Until(() => Location.ClientLocation is not null);
        var creator = network.SpawnedObjects.Values.Single(spawned => spawned.Components.Any(c => c is LocationCreator));
        return (
            creator.Id,
            (ulong)Array.FindIndex(creator.Components, component => component is LocationCreator),
            CallId(typeof(LocationCreator), "ReceiveClientLocationIdOnServerRpc"),
            (int)GameSettings.VoiceBitrate);
    }

    /// <summary>Reads the layout from the whole client in which it runs, once that client is in a session.</summary>
    public static async Task<(uint, ulong, uint, uint[], ulong, uint)> DescribeAsync()
    {
        var network = NetworkManager.Instance!;
        await Wait.Until(() => network.SpawnedObjects.Values.Count(IsOwnPart) >= PartsOfAUser);
        var player = network.FindPlayerObject(network.LocalClientId)
            ?? throw new InvalidOperationException("The client has no player object.");
        var parts = network.SpawnedObjects.Values.Where(IsOwnPart).ToArray();
        var transforms = parts.Select(part => Array.FindIndex(part.Components, c => c is NetworkTransform)).Distinct();
        if (parts.Length == 0 || transforms.Count() != 1 || transforms.First() < 0)
        {
            throw new InvalidOperationException("The client's head and hands do not share one layout.");
        }

        return (
            NetworkManager.HashOf(player.SceneObject.Template!),
            (ulong)Array.FindIndex(player.Components, component => component is RepresentationManager),
            CallId(typeof(RepresentationManager), "SpawnRepresentationRpc"),
            parts.Select(part => NetworkManager.HashOf(part.SceneObject.Template!)).ToArray(),
            (ulong)transforms.First(),
            CallId(typeof(NetworkTransform), "MoveRpc"));

        bool IsOwnPart(NetworkObject spawned) => spawned.OwnerClientId == network.LocalClientId
            && spawned.Components.Any(component => component is BaseRepresentation);

    }

    private static uint CallId(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.GetCustomAttribute<RemoteCallAttribute>()!.Id;

    /// <summary>What a user's program sends to ask for a representation, and a target of its own for each.</summary>
    public static byte[] SpawnRequest(AvatarLayout layout, ulong playerId, ulong clientId, int part) =>
        Compose(writer =>
        {
            writer.WritePacked(playerId);
            writer.WritePacked(layout.ManagerIndex);
            writer.WriteUInt32(layout.SpawnCall);
            writer.WritePacked(NetworkManager.ServerClientId);
            writer.WritePacked(layout.PartHashes[part]);
            writer.WritePacked(clientId);
            writer.WritePacked((ulong)part + 1);
        });

    /// <summary>Starts the figures afresh and returns those since the last call.</summary>
    public Figures TakeFigures()
    {
        if (Volatile.Read(ref _lost) is { } lost)
        {
            throw new InvalidOperationException(lost);
        }

        lock (_figuresLock)
        {
            var taken = _figures with { Until = Stopwatch.GetTimestamp() };
            var (sent, received) = (_socket.Traffic.BytesSent, _socket.Traffic.BytesReceived);
            _figures = new Figures
            {
                Since = taken.Until,
                Thread = new(0, 0, taken.Thread.Last),
                Sent = sent,
                Received = received,
            };
            return taken with { Sent = sent - taken.Sent, Received = received - taken.Received };
        }
    }

    public void Dispose()
    {
        Volatile.Write(ref _isDisposed, true);
        _thread.Join();
        _socket.Close("");
    }

    private static byte[] Compose(Action<MessageWriter> write)
    {
        var writer = new MessageWriter();
        writer.WriteEnum(MessageKind.Call);
        write(writer);
        return writer.Written.ToArray();
    }

    private static double Now() => Stopwatch.GetElapsedTime(Epoch).TotalSeconds;

    // A device's loop at the tick rate: the socket is read, and the avatar sent, once a tick. A move carries the time
    // at which its tick fell due, so that the others can tell from the times alone how many ticks lie between two
    // moves; a mover that wakes too late for a whole tick skips it, as a device does after a long frame.
    private void Run()
    {
        // Made here, so that the socket's own thread inherits this one's place behind the server.
        Client.Yield();
        _socket = new UdpSocket(_settings) { Listener = new Listener(this) };
        _socket.Connect(_settings.Address, _settings.Port);
        _started.SetResult();
        var (waiting, tick, nextReading) = (new WaitForCore(), Math.Ceiling(Now() / TickSeconds), Now());
        while (!Volatile.Read(ref _isDisposed))
        {
            if (tick * TickSeconds - Now() is > 0 and var rest)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }

            _socket.Poll();
            var isMoving = Tick(tick * TickSeconds);
            _socket.Flush();
            var next = Math.Max(tick + 1, Math.Floor(Now() / TickSeconds));
            if (isMoving && next > tick + 1)
            {
                lock (_figuresLock)
                {
                    _figures.Skipped += (long)(next - tick - 1) * _ownParts.Count;
                }
            }

            tick = next;

            // Once a second: reading the kernel's sums is itself a system call.
            if (Now() >= nextReading)
            {
                nextReading += 1;
                lock (_figuresLock)
                {
                    _figures = _figures with { Thread = _figures.Thread.Add(waiting.TakeShares(), Now()) };
                }
            }
        }
    }

    // The head turns and the hands sway, so every part changes on every tick, as a user's do. Returns whether it moved.
    private bool Tick(double time)
    {
        if (_server is null || _ownParts.Count < _layout.PartHashes.Length)
        {
            return false;
        }

        _ticks++;
        var parts = _ticks % TicksBetweenWholeMoves == 0 ? MotionParts.All : MotionParts.Position | MotionParts.Rotation;
        for (var part = 0; part < _ownParts.Count; part++)
        {
            var swing = (float)Math.Sin(time + _index + part);
            var pose = new Pose(
                new Vector3(_index % 25 * 2 + 0.2f * swing * part, 1.2f + (part == 0 ? 0.5f : 0), _index / 25 * 2),
                Quaternion.Euler(0, 40 * swing, 0));
            var update = new MotionUpdate(time, parts, pose, Vector3.One);
            _writer.Clear();
            _writer.WriteEnum(MessageKind.Call);
            _writer.WritePacked(_ownParts[part]);
            _writer.WritePacked(_layout.TransformIndex);
            _writer.WriteUInt32(_layout.MoveCall);
            _writer.WritePacked(NetworkManager.ServerClientId);
            update.Write(_writer);
            _server.Send(_writer.Written, Delivery.Unreliable);
        }

        var voice = Speak(time);
        lock (_figuresLock)
        {
            _figures.Moves += _ownParts.Count;
            _figures.VoiceSent += voice;
        }

        return true;
    }

    // The recorder sends each frame of the microphone as a message of its own, reliably, as soon as it is full.
    private int Speak(double time)
    {
        if (!_isTalking)
        {
            _voice.Stop();
            return 0;
        }

        var frames = 0;
        foreach (var packet in _voice.TakeDue(time))
        {
            new OpusMessage(1, packet).WriteTo(_voicePayload);
            _writer.Clear();
            _writer.WriteEnum(MessageKind.Named);
            _writer.WriteUInt32(_voiceName);
            _writer.WriteBytes(_voicePayload.Written);
            _server!.Send(_writer.Written);
            frames++;
        }

        return frames;
    }

    private void Receive(Link link, ReadOnlyMemory<byte> message)
    {
        var reader = new MessageReader(message);
        switch (reader.ReadEnum<MessageKind>())
        {
            case MessageKind.Welcome:
                _localId = reader.ReadPacked();
                LightIds[_localId] = true;
                _server = link;
                break;
            case MessageKind.Spawn:
                OnSpawn(reader);
                break;
            case MessageKind.Call:
                OnCall(reader);
                break;
            case MessageKind.Named when _othersVoices.Contains(reader.ReadUInt32()):
                lock (_figuresLock)
                {
                    _figures.VoiceHeard++;
                }

                break;
        }
    }

    private void OnSpawn(MessageReader reader)
    {
        var (id, hash, owner) = (reader.ReadPacked(), reader.ReadUInt32(), reader.ReadPacked());
        var (_, isPlayerObject) = (reader.ReadByte(), reader.ReadBool());
        if (isPlayerObject && owner != _localId)
        {
            _othersVoices.Add(NameHash.Of(OpusMessage.Decode(id)));
        }
        else if (isPlayerObject && owner == _localId && hash == _layout.PlayerHash)
        {
            for (var part = 0; part < _layout.PartHashes.Length; part++)
            {
                _server!.Send(SpawnRequest(_layout, id, _localId, part));
            }

            // The address that the portal echoes, and a suffix of its own: one user to a place.
            _voiceName = NameHash.Of(OpusMessage.Retransmit(id));
            _server!.Send(Compose(writer =>
            {
                writer.WritePacked(_place.CreatorId);
                writer.WritePacked(_place.CreatorIndex);
                writer.WriteUInt32(_place.ReportCall);
                writer.WritePacked(NetworkManager.ServerClientId);
                writer.WriteOptional($"127.0.0.1{_index}", static (writer, place) => writer.WriteString(place));
            }));
        }
        else if (Array.IndexOf(_layout.PartHashes, hash) >= 0)
        {
            if (owner != _localId && LightIds.ContainsKey(owner))
            {
                _othersParts[id] = double.NaN;
            }
            else if (owner == _localId)
            {
                _ownParts.Add(id);
                if (_ownParts.Count == _layout.PartHashes.Length)
                {
                    _joined.TrySetResult();
                }
            }
        }
    }

    private void OnCall(MessageReader reader)
    {
        var (id, _, call, _) = (reader.ReadPacked(), reader.ReadPacked(), reader.ReadUInt32(), reader.ReadPacked());
        if (call != _layout.MoveCall || !_othersParts.TryGetValue(id, out var newest))
        {
            return;
        }

        // A move is sent without a resend, and a lost one reaches the others with the next that arrives, which carries
        // the part on from where it was. One that comes after a newer one of its part was counted lost when the newer
        // one came, and the program drops it, as it does here.
        var (now, written) = (Now(), MotionUpdate.Read(reader).Time);
        if (!double.IsNaN(newest) && written <= newest)
        {
            lock (_figuresLock)
            {
                _figures.Overtaken++;
            }

            return;
        }

        var lost = double.IsNaN(newest) ? 0 : (int)Math.Round((written - newest) / TickSeconds) - 1;
        _othersParts[id] = written;
        lock (_figuresLock)
        {
            for (var missed = 1; missed <= lost; missed++)
            {
                Count(now - (newest + (missed * TickSeconds)));
            }

            Count(now - written);
            (_figures.Heard, _figures.Lost) = (_figures.Heard + 1, _figures.Lost + Math.Max(0, lost));
        }

        void Count(double delay) =>
            _figures.Delays[Math.Clamp((int)(delay / Millisecond / DelayStep), 0, _figures.Delays.Length - 1)]++;
    }

    /// <summary>What the application is made of, as a user's program finds it: read from a whole client.</summary>
    /// <param name="ManagerIndex">Where the player object keeps the part that spawns representations.</param>
    /// <param name="PartHashes">The templates of a user's head and hands.</param>
    /// <param name="TransformIndex">Where a head or hand keeps its network transform.</param>
    /// <param name="SpawnCall">The call that asks the server for a representation.</param>
    /// <param name="MoveCall">The call that carries a network transform's move.</param>
    public sealed record AvatarLayout(
        uint PlayerHash, ulong ManagerIndex, uint SpawnCall, uint[] PartHashes, ulong TransformIndex, uint MoveCall)
    {
        public AvatarLayout((uint, ulong, uint, uint[], ulong, uint) read)
            : this(read.Item1, read.Item2, read.Item3, read.Item4, read.Item5, read.Item6)
        {
        }
    }

    /// <summary>Where a user's program reports its place, and the bitrate at which it encodes its voice.</summary>
    /// <param name="CreatorId">The object that groups users into places.</param>
    /// <param name="CreatorIndex">Where that object keeps the part that takes the reports.</param>
    /// <param name="ReportCall">The call that reports a user's place.</param>
    public sealed record PlaceLayout(ulong CreatorId, ulong CreatorIndex, uint ReportCall, int Bitrate)
    {
        public PlaceLayout((ulong, ulong, uint, int) read)
            : this(read.Item1, read.Item2, read.Item3, read.Item4)
        {
        }
    }

    /// <summary>What a light client did and saw between two readings.</summary>
    /// <param name="Delays">How many moves of others arrived after each delay, in bins of <see cref="DelayStep"/>.</param>
    /// <param name="Moves">How many moves it sent.</param>
    public sealed record Figures
    {
        public int[] Delays { get; init; } = new int[(int)(LongestDelayMilliseconds / DelayStep) + 1];

        public long Moves { get; set; }

        /// <summary>How many moves it never made, for it woke too late for their ticks.</summary>
        public long Skipped { get; set; }

        /// <summary>How many frames of its own voice it sent, and of others' it heard.</summary>
        public long VoiceSent { get; set; }

        public long VoiceHeard { get; set; }

        /// <summary>How many moves of others arrived, and how many of them a sender's ticks say were lost before.</summary>
        public long Heard { get; set; }

        public long Lost { get; set; }

        /// <summary>How many moves of others came after a newer one of their part, and were dropped.</summary>
        public long Overtaken { get; set; }

        public long Sent { get; init; }

        public long Received { get; init; }

        public long Since { get; init; } = Stopwatch.GetTimestamp();

        public long Until { get; init; }

        public ThreadShares Thread { get; init; } = new(0, 0, 0);

        public double Seconds => Stopwatch.GetElapsedTime(Since, Until).TotalSeconds;
    }

    /// <summary>Core time that the client's own thread ran and waited for, in seconds.</summary>
    public sealed record ThreadShares(double Ran, double Waited, double Last)
    {
        public ThreadShares Add((double Ran, double Waited) shares, double now)
        {
            var seconds = Last == 0 ? 0 : now - Last;
            return new(Ran + shares.Ran * seconds, Waited + shares.Waited * seconds, now);
        }
    }

    private sealed class Listener(LightClient client) : ILinkListener
    {
        public bool MakeRoom(string address) => true;

        public void OnOpened(Link link)
        {
            link.IsTrusted = true;
            var hello = new MessageWriter();
            hello.WriteEnum(MessageKind.Hello);
            hello.WriteBytes([]);
            link.Send(hello.Written);
        }

        public void OnMessage(Link link, ReadOnlyMemory<byte> message) => client.Receive(link, message);

        public void OnBulkMessage(Link link, uint name, ReadOnlyMemory<byte> payload)
        {
        }

        public void WarnAbout(Link link, string text) => Console.Error.WriteLine($"{client._name}: {text}");

        public void OnClosed(Link? link, DisconnectReason reason, string explanation)
        {
            var lost = $"The server closed {client._name}'s link: {reason} {explanation}";
            Volatile.Write(ref client._lost, lost);
            client._joined.TrySetException(new InvalidOperationException(lost));
        }
    }
}
