using System.Globalization;
using Engine;
using Engine.Networking;
using Engine.UI;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Logging;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>What helps when something is amiss: the version, the session's address, the log, some switches.</summary>
public sealed class HelpPage : Page
{
    private const string SecondLocationSuffix = ".B";

    private (ushort Number, string Text) _port = (0, "0");
    private DeleteEverything? _deleteEverything;

    /// <summary>The transport of a session that this device hosts or has joined by address.</summary>
    public static UdpTransport? Transport =>
        GameSettings.OfflineMode && NetworkManager.Instance is { IsConnectedClient: true } network
            ? network.Transport
            : null;

    public required MarkupTemplate LoggingTemplate { get; init; }

    public string Version { get; } = Application.Version;

    public bool RemoteLogBridgePresent => RemoteLogBridge.Instance is not null;

    public bool RequestRemoteLogs
    {
        get => RemoteLogBridge.Instance is { RequestLogs: true };
        set => RemoteLogBridge.Instance?.RequestLogs = value;
    }

    /// <summary>Sets this device apart from others behind the same public address.</summary>
    public bool WorldAlignmentSuffix
    {
        get => GameSettings.LocationIdSuffix.Length > 0;
        set => GameSettings.LocationIdSuffix = value ? SecondLocationSuffix : "";
    }

    public bool SingleLocation { get => GameSettings.SingleLocation; set => GameSettings.SingleLocation = value; }

    /// <summary>True while there is no address to show; the markup inverts it.</summary>
    public bool ShowNetworkData => Transport is null;

    public string NetworkAddress => Transport?.Address ?? "";

    public string NetworkPort
    {
        get
        {
            if (Transport is not { Port: var port })
            {
                return "";
            }

            _port = port == _port.Number ? _port : (port, port.ToString(CultureInfo.InvariantCulture));
            return _port.Text;
        }
    }

    /// <summary>Whether the page waits for the press that deletes.</summary>
    public bool IsAskingToDelete => _deleteEverything is { IsAsking: true };

    public override void Open() => _deleteEverything?.Reset();

    protected override void OnEnable() => Initialized.Add(root =>
    {
        _deleteEverything = new DeleteEverything(
            root.Get<Button>("ButtonClearLocalAssets"),
            root.Get("ClearLocalAssets"),
            "SecondaryText",
            ("delete", "clearLocalAssetsNote"));

        var log = root.Add(LoggingTemplate.Instantiate());
        log.DataSource = LogManager.Instance;
        log.Get<Button>("Clear").Clicked += static () => LogManager.Instance?.ClearHistory();
    });
}
