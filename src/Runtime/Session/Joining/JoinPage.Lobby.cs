/*
 * Lists, adds and removes the rooms of the portal's lobby and shows how each request went. Every
 * request goes through SendAsync, which hands back an answer only if it succeeded and still
 * concerns this page and user; the rows in _roomBoxes are then built from it. SetUpLobby has to
 * run before rows or messages can show, and TearDown sets the same element fields to null, which
 * is how an answer that comes too late is noticed. All requests share one error view, and
 * _errorSource records whose failure it shows.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.SharedUI;

public sealed partial class JoinPage
{
    private const string BuildGroupFile = "build_group.txt";

    private static readonly TimeSpan GetRoomsTimeout = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Adding waits for a server to start, so it gets minutes where a refresh gets two seconds.
    /// </summary>
    private static readonly TimeSpan AddRoomTimeout = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan RemoveRoomTimeout = TimeSpan.FromSeconds(60);

    private Element? _roomBoxes;
    private Element? _noInternetView;
    private Element? _errorView;
    private HelpBox? _errorHelpBox;
    private ErrorSource _errorSource;
    /// <summary>
    /// A flag is enough here, because a second refresh is dropped while one is under way. Adds may
    /// overlap and are therefore counted in _roomsStarting.
    /// </summary>
    private bool _refreshingRooms;
    private int _roomsStarting;

    private enum ErrorSource
    {
        None,
        GetRooms,
        AddRoom,
        RemoveRoom,
    }

    /// <summary>One row of the room list: a list cell with the buttons "Join" and "Delete".</summary>
    public required MarkupTemplate RoomBoxTemplate { get; init; }

    /// <summary>The name of the room to add.</summary>
    public string RoomName { get; set; } = "";

    public bool AddRoomEnabled => !string.IsNullOrWhiteSpace(RoomName) && HostEnabled;

    /// <summary>The lobby answers only once the new room's server is up.</summary>
    public bool IsAddingRoom => _roomsStarting > 0;

    public bool IsSignedOut => string.IsNullOrWhiteSpace(GameSettings.AuthenticationToken);

    public bool ShowLoading => IsListBlank && _refreshingRooms;

    /// <summary>
    /// After a failed refresh the blank list proves nothing, so the error stands alone without a
    /// claim that there are no rooms.
    /// </summary>
    public bool ShowNoRooms => IsListBlank && !_refreshingRooms && _errorSource != ErrorSource.GetRooms;

    /// <summary>
    /// The patterns also fail on null, so before set-up and after TearDown neither the loading nor
    /// the empty hint shows.
    /// </summary>
    private bool IsListBlank =>
        _roomBoxes is { Children.Count: 0 } && _noInternetView is { IsDisplayed: false } && !IsSignedOut;

    private static string DescribeFailure(WebRequest request)
    {
        // A request that got no response has no status code, and the prefix is left out. Status
        // 404 with error "Not Found" and an empty body gives "404: Not Found", as TrimEnd drops
        // the dangling line break.
        var status = request.StatusCode > 0 ? $"{request.StatusCode}: " : "";
        return $"{status}{request.Error}{Environment.NewLine}{request.ResponseText.Trim()}".TrimEnd();
    }

    private void SetUpLobby(Element networking)
    {
        _roomBoxes = networking.Get("FoldoutRooms");
        _noInternetView = networking.Get("NoInternetView");
        _errorView = networking.Get("ErrorView");
        _errorHelpBox = _errorView.Get<HelpBox>();
        ResetMessages();
    }

    private void GetRooms() => GetRoomsAsync().PrintExceptionsOnFaulted();

    private void AddRoom() => AddRoomAsync().PrintExceptionsOnFaulted();

    private void RemoveRoom(string roomName) => RemoveRoomAsync(roomName).PrintExceptionsOnFaulted();

    private async Task GetRoomsAsync()
    {
        // The lobby would only refuse, and its refusal would still be on the page after the first sign-in.
        if (IsSignedOut)
        {
            // This comes before the check for a running refresh, so a sign-out empties the list at
            // once. The answer still on its way is dropped in SendAsync, where the token no longer
            // matches.
            DisplayRooms([]);
            ResetMessages();
            return;
        }

        if (_roomBoxes is null || _refreshingRooms)
        {
            return;
        }

        _refreshingRooms = true;
        try
        {
            // When either step fails, the rows already shown stay as they are.
            if (await SendAsync(HttpMethod.Get, "/lobby/get-rooms", ErrorSource.GetRooms, GetRoomsTimeout) is { } answer
                && TryDeserializeRequestBody<List<JsonElement>>(answer, ErrorSource.GetRooms, out var rooms))
            {
                // A body of JSON null parses to null and counts as an empty list.
                DisplayRooms(ReadRooms(rooms ?? []));
            }
        }
        finally
        {
            // Without the finally, one exception would block every later refresh.
            _refreshingRooms = false;
        }
    }

    private async Task AddRoomAsync()
    {
        if (!AddRoomEnabled)
        {
            return;
        }

        var group = ContentFiles.Exists(BuildGroupFile) ? ContentFiles.ReadText(BuildGroupFile).Trim() : "";
        // The name is trimmed, then escaped: " My room " is sent as name=My%20room. The group
        // parameter is left out when the file is missing or blank.
        var path = $"/lobby/add-room?name={Uri.EscapeDataString(RoomName.Trim())}&projectId={Projects.CurrentProjectId}"
            + (group.Length > 0 ? $"&group={group}" : "")
            + $"&version={Application.Version}";
        // Counted before the first await, so IsAddingRoom holds for the whole wait. Two
        // overlapping adds go 1, 2, 1, 0, and it stays true until the last has ended.
        _roomsStarting++;
        try
        {
            if (await SendAsync(HttpMethod.Post, path, ErrorSource.AddRoom, AddRoomTimeout) is { } answer
                && TryDeserializeRequestBody<Room>(answer, ErrorSource.AddRoom, out var room))
            {
                AddRoomToDisplay(room);
                // JSON null parses without an exception and adds no row, so it has to be reported
                // here. SendAsync has cleared the error view by then, so this message stays.
                if (room is null)
                {
                    ShowError(ErrorSource.AddRoom, Localization.Get("SignIn", "internalError"));
                }
            }
        }
        finally
        {
            _roomsStarting--;
        }
    }

    private async Task RemoveRoomAsync(string roomName)
    {
        var path = $"/lobby/remove-room?name={Uri.EscapeDataString(roomName)}";
        // The result is not needed: SendAsync shows a failure itself, and RoomBox takes its row
        // away on the click.
        await SendAsync(HttpMethod.Delete, path, ErrorSource.RemoveRoom, RemoveRoomTimeout);
    }

    /// <summary>The request, if it succeeded and the page is still there; a failure is shown on the page.</summary>
    private async Task<WebRequest?> SendAsync(HttpMethod method, string path, ErrorSource source, TimeSpan timeout)
    {
        // Kept from before the first await, to tell afterwards whether the user has changed in the
        // meantime.
        var token = GameSettings.AuthenticationToken;
        var request = await PortalSession.Current.CreateRequestAsync(method, path, timeout);
        await request.WithBearer(token).SendAsync();
        // The view is null once the page is torn down. A changed token means that the answer was
        // meant for another sign-in, so neither its rooms nor its error may show.
        if (_noInternetView is null || token != GameSettings.AuthenticationToken)
        {
            return null;
        }

        var isOffline = request.Result == WebRequestResult.ConnectionError;
        // Only a refresh switches the offline view, and one that gets through hides it again. An
        // add or remove without a connection goes on to the check below.
        if (source == ErrorSource.GetRooms)
        {
            _noInternetView.IsDisplayed = isOffline;
            if (isOffline)
            {
                // Working without a portal is an ordinary thing to do, so this is no error.
                Log.Warning($"The lobby cannot be reached: {request.Error}");
                ClearError(source);
                return null;
            }
        }

        try
        {
            request.EnsureSuccess();
            ClearError(source);
            return request;
        }
        catch (HttpRequestException exception)
        {
            Log.Exception(exception);
            ShowError(source, DescribeFailure(request));
            return null;
        }
    }

    /// <summary>
    /// True means only that the text was valid JSON for T; the value can still be null.
    /// </summary>
    private bool TryDeserializeRequestBody<T>(WebRequest request, ErrorSource source, out T? value)
    {
        try
        {
            value = PortalJson.Read<T>(request.ResponseText);
            return true;
        }
        catch (JsonException exception)
        {
            Log.Error($"Failed to parse the response of {request.Uri}: {request.ResponseText}");
            ShowError(source, exception.Message);
            value = default;
            return false;
        }
    }

    // One room that cannot be read, such as one without a port, costs only its own row, and one line for them all.
    private static List<Room?> ReadRooms(List<JsonElement> answer)
    {
        var (rooms, unreadable) = (new List<Room?>(answer.Count), new List<string>());
        foreach (var element in answer)
        {
            try
            {
                // Each element is parsed by itself, so that an exception ends only this one. A
                // JSON null is added as null, which AddRoomToDisplay skips.
                rooms.Add(PortalJson.Read<Room>(element.GetRawText()));
            }
            catch (JsonException exception)
            {
                unreadable.Add(exception.Message);
            }
        }

        if (unreadable.Count > 0)
        {
            Log.Warning($"Left out {unreadable.Count} of the lobby's rooms that cannot be read: {unreadable[0]}");
        }

        return rooms;
    }

    private void DisplayRooms(List<Room?> rooms)
    {
        _roomBoxes?.Clear();
        rooms.ForEach(AddRoomToDisplay);
    }

    private void AddRoomToDisplay(Room? room)
    {
        if (room is not null)
        {
            // Only the element is kept in the list. Its button handlers hold on to the RoomBox.
            _roomBoxes?.Add(new RoomBox(RoomBoxTemplate, room.Address, room.Port, room.ProjectId, JoinRoom, RemoveRoom)
            {
                Name = room.Name,
                ProjectName = ProjectNameOf(room.ProjectId),
            }.VisualElement);
        }
    }

    /// <summary>
    /// There is room for one message, so a newer one replaces the older along with its source.
    /// ErrorSource.None hides the view.
    /// </summary>
    private void ShowError(ErrorSource source, string message)
    {
        _errorSource = source;
        _errorHelpBox?.Text = message;
        _errorView?.IsDisplayed = source != ErrorSource.None;
    }

    // A refresh happens unasked, and must not wipe away the answer to something that the user did.
    private void ClearError(ErrorSource source)
    {
        // If adding a room failed and a refresh then succeeds, source is GetRooms but _errorSource
        // is AddRoom, and the message stays. A successful add or remove clears any message,
        // including that of a refresh.
        if (source != ErrorSource.GetRooms || _errorSource == ErrorSource.GetRooms)
        {
            ShowError(ErrorSource.None, "");
        }
    }

    private void ResetMessages()
    {
        // None is not GetRooms, so this clears the message whatever its source.
        ClearError(ErrorSource.None);
        _noInternetView?.IsDisplayed = false;
    }
}
