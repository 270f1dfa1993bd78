using Engine.Networking;
using Engine.UI;
using Runtime.Data;
using Runtime.Portal;

namespace Runtime.SharedUI;

/// <summary>
/// The page from which a user hosts a session, or joins one by its address or through a room of the lobby. It keeps
/// the state of this device's connection from its first showing on.
/// </summary>
public sealed partial class JoinPage : Page
{
    private Element? _root;
    private string? _uri;

    /// <summary>Whether the page has met its elements. Until then it does not follow the connection.</summary>
    public bool IsInitialized => _root is not null;

    /// <summary>The address to host at. It is always this device's, so only the port can be chosen.</summary>
    public string HostUri
    {
        get => _uri ??= GetLocalAddress();
        set
        {
            var local = GetLocalAddress();
            _uri = value == local || value.StartsWith(local + ':', StringComparison.Ordinal) ? value : local;
            HostData = UpdateConnectionData(_uri);
        }
    }

    public string ConnectUri
    {
        get => GameSettings.Address;
        set
        {
            GameSettings.Address = value;
            ConnectData = UpdateConnectionData(value);
        }
    }

    /// <summary>How <see cref="HostUri"/> was understood, for the user to read.</summary>
    public string HostData { get; private set; } = "";

    /// <summary>How <see cref="ConnectUri"/> was understood, for the user to read.</summary>
    public string ConnectData { get; private set; } = "";

    public bool HostEnabled => Projects.HasProjectSelected;

    /// <summary>Switches the view only; the kind of session is <see cref="GameSettings.OfflineMode"/>.</summary>
    public bool OfflineMode { get; set; }

    public bool DisplayOnline => !OfflineMode;

    public bool DisplayOffline => OfflineMode;

    /// <summary><see cref="OfflineMode"/> as the index of its tab.</summary>
    public int Tab { get => OfflineMode ? 1 : 0; set => OfflineMode = value == 1; }

    public Signal HostClicked { get; } = new();

    public Signal ConnectClicked { get; } = new();

    public Signal GetRoomsClicked { get; } = new();

    public Signal AddRoomClicked { get; } = new();

    public override void Open()
    {
        GetRoomsClicked.Remove(GetRooms);
        GetRoomsClicked.Add(GetRooms);
        GetRooms();
    }

    public override void Close() => GetRoomsClicked.Remove(GetRooms);

    protected override void OnEnable()
    {
        HostClicked.Add(Host);
        ConnectClicked.Add(Connect);
        AddRoomClicked.Add(AddRoom);
        Initialized.Add(SetUp);
        Deinitialized.Add(TearDown);
    }

    private void SetUp(Element root)
    {
        TearDown();
        _root = root;
        SetUpLobby(root.Get("Networking"));
        SetUpProjectChooser(root);
        HostUri = GetLocalAddress();
        ConnectData = UpdateConnectionData(ConnectUri);
        State = ConnectionState.Idle;
        NetworkManager.Instance?.ConnectionChanged += OnConnectionEvent;
        NetworkManager.Instance?.ClientStopped += OnClientStopped;
        GetRooms();
    }

    private void TearDown()
    {
        Projects.Changed -= OnProjectsChanged;
        NetworkManager.Instance?.ConnectionChanged -= OnConnectionEvent;
        NetworkManager.Instance?.ClientStopped -= OnClientStopped;
        (_root, _project, _roomBoxes) = (null, null, null);
        (_noInternetView, _errorView, _errorHelpBox) = (null, null, null);
    }
}
