using System.Globalization;
using Engine;
using Engine.Networking;

namespace Runtime.Logging;

/// <summary>Relays the log of every peer, by way of the server, to the clients that ask for it.</summary>
public sealed partial class RemoteLogBridge : NetworkComponent
{
    /// <summary>The longest text of a relayed message; a peer's longer one is cut short.</summary>
    public const int LongestText = 4 << 10;

    /// <summary>The longest stack trace of a relayed message.</summary>
    public const int LongestStackTrace = 16 << 10;

    private const string ForwardedPrefix = "From ";

    // Relaying a relayed message, or a failure to send, would feed on itself.
    private static readonly string[] IgnoredConditionPrefixes =
    [
        ForwardedPrefix,
        "Send error on connection ",
        "Sending from within pipeline failed with the following error code: ",
    ];

    private readonly ReplicatedList<ulong> _clientIdsRequestingLogs = new();
    private readonly MainThreadLogListener _listener;
    private readonly RepeatSuppressor _suppressor;

    public RemoteLogBridge()
    {
        _listener = new MainThreadLogListener(SendLogMessageToServer);
        _suppressor = new RepeatSuppressor(message =>
            SendSendLogMessageToServerRpc(message.Text, message.StackTrace, message.Level));
        _clientIdsRequestingLogs.Changed += _ => OnClientIdsRequestingLogsChanged();
    }

    /// <summary>Null outside a session.</summary>
    public static RemoteLogBridge? Instance { get; private set; }

    /// <summary>Whether this client gets the others' logs. A change shows once the server has confirmed it.</summary>
    public bool RequestLogs
    {
        get => _clientIdsRequestingLogs.Contains(LocalClientId);
        set => SendSetLogRequestStatusRpc(value);
    }

    /// <summary>Keeps a copy of the log file, named for the present moment, in the data folder.</summary>
    public static void CopyLogToPersistentPath()
    {
        if (File.Exists(Log.FilePath))
        {
            var folder = Directory.CreateDirectory(Path.Combine(Application.DataPath, "Logs"));
            var name = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy_MM_dd_THH_mm_ss}.txt");
            File.Copy(Log.FilePath, Path.Combine(folder.FullName, name), overwrite: true);
        }
    }

    public void SetRequestLogs() => RequestLogs = true;

    protected override void OnNetworkSpawn()
    {
        Instance = this;
        Network.ConnectionChanged += ForgetLeaver;
        OnClientIdsRequestingLogsChanged();
    }

    protected override void OnNetworkDespawn()
    {
        Instance = null;
        Network.ConnectionChanged -= ForgetLeaver;
        _listener.IsListening = false;
    }

    // Otherwise everyone would go on sending their logs for a client that is no longer there.
    private void ForgetLeaver(NetworkManager manager, ConnectionEvent change)
    {
        if (IsServer && change.Kind == ConnectionEventKind.Disconnected)
        {
            _clientIdsRequestingLogs.Remove(change.ClientId);
        }
    }

    private void OnClientIdsRequestingLogsChanged() =>
        _listener.IsListening = _clientIdsRequestingLogs.Any(clientId => clientId != LocalClientId);

    private void SendLogMessageToServer(LogMessage message)
    {
        if (!IgnoredConditionPrefixes.Any(prefix => message.Text.StartsWith(prefix, StringComparison.Ordinal)))
        {
            _suppressor.Offer(message);
        }
    }

    [RemoteCall(1008034397, To = Recipients.Server, From = Senders.Everyone)]
    private void SetLogRequestStatusRpc(bool status, CallContext call)
    {
        if (!status)
        {
            _clientIdsRequestingLogs.Remove(call.Sender);
        }
        else if (!_clientIdsRequestingLogs.Contains(call.Sender))
        {
            _clientIdsRequestingLogs.Add(call.Sender);
        }
    }

    [RemoteCall(3963370196, To = Recipients.Server, From = Senders.Everyone)]
    private void SendLogMessageToServerRpc(string? text, string? stackTrace, LogLevel level, CallContext call)
    {
        var origin = call.Sender == NetworkManager.ServerClientId ? "Server" : "Client";
        var (shortText, shortTrace) = (Log.Shorten(text, LongestText), Log.Shorten(stackTrace, LongestStackTrace));
        foreach (var clientId in _clientIdsRequestingLogs)
        {
            if (clientId != call.Sender)
            {
                SendSendLogMessageToTargetRpc(
                    clientId, $"{ForwardedPrefix}{origin} {call.Sender}: {shortText}", shortTrace, level);
            }
        }
    }

    [RemoteCall(559450707, To = Recipients.Named, From = Senders.Server)]
    private void SendLogMessageToTargetRpc(string? text, string? stackTrace, LogLevel level)
    {
        var trace = string.IsNullOrWhiteSpace(stackTrace) ? "" : $"{Log.Shorten(stackTrace, LongestStackTrace).Trim()}\n";
        var prefix = ForwardedPrefix.Length + $"Client {ulong.MaxValue}: ".Length;
        Log.Write(new LogMessage($"{Log.Shorten(text, prefix + LongestText).Trim()}\n{trace}", "", level));
    }
}
