using Engine;
using MongoDB.Bson;
using Portal;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Desktop;

/// <summary>Points the application at its portal: the one that was named, or a stand-in inside this process.</summary>
internal sealed class PortalLink
{
    // A portal hands these to the server that it starts for a lobby room.
    private const string RoomProjectVariable = "MIRENDO_ROOM_PROJECT";
    private const string RoomTokenVariable = "MIRENDO_ROOM_TOKEN";

    private const string AddressEchoVariable = "MIRENDO_ADDRESS_ECHO";

    private readonly Task<StandInPortal>? _standIn;
    private readonly ObjectId? _roomProjectId;

    /// <summary>Returns at once; requests wait for the stand-in, the window does not.</summary>
    public PortalLink(LaunchOptions options)
    {
        _roomProjectId = options.IsServer ? ReadRoomProject() : null;
        _standIn = options.Portal is null ? StartStandIn(showsCode: !options.IsDemo) : null;
        PortalSession.Configuration = new PortalConfiguration
        {
            Address = _standIn is null
                ? Task.FromResult(options.Portal!.AbsoluteUri.TrimEnd('/'))
                : AddressOf(_standIn),
            AddressEcho = ReadAddressEcho(),
            RoomProjectId = _roomProjectId,
        };
        if (IsRoom)
        {
            new Thread(QuitWhenInputEnds) { IsBackground = true, Name = "Room lifeline" }.Start();
        }
    }

    /// <summary>Whether this process serves a lobby room.</summary>
    public bool IsRoom => _roomProjectId is not null;

    /// <summary>Signs in without anybody typing a code, and returns once there is a current project.</summary>
    /// <exception cref="InvalidOperationException">There is no token that the portal accepts.</exception>
    public async Task SignInAsync()
    {
        var session = PortalSession.Current;
        await session.SignInAsync(await FindTokenAsync(session));
        if (!PortalSession.IsSignedIn)
        {
            throw new InvalidOperationException("The portal accepts no token of ours; sign in or pass --token.");
        }

        await Projects.RefreshAsync();
        if (_roomProjectId is { } projectId)
        {
            Projects.Select(projectId);
        }
    }

    private static ObjectId? ReadRoomProject() => Environment.GetEnvironmentVariable(RoomProjectVariable) switch
    {
        null => null,
        var text when ObjectId.TryParse(text, out var id) => id,
        _ => throw new LaunchException($"{RoomProjectVariable} is not a project id."),
    };

    private static Uri? ReadAddressEcho() => Environment.GetEnvironmentVariable(AddressEchoVariable) switch
    {
        null => null,
        var text when Uri.TryCreate(text, UriKind.Absolute, out var uri) => uri,
        _ => throw new LaunchException($"{AddressEchoVariable} is not an address."),
    };

    // The demo signs itself in, so its first user has no code to type.
    private static Task<StandInPortal> StartStandIn(bool showsCode)
    {
        var starting = StandInPortal.StartAsync(new PortalOptions
        {
            DataPath = Path.Combine(Application.DataPath, "Portal"),
            ShowsCodeAtStart = showsCode,
            ReportFailure = exception => Log.Exception(exception),
        });
        starting.PrintExceptionsOnFaulted();
        Application.Quitting += () => Stop(starting);
        return starting;
    }

    private static void Stop(Task<StandInPortal> starting)
    {
        Task.WaitAny(starting);
        if (starting.IsCompletedSuccessfully)
        {
            starting.Result.Dispose();
        }
    }

    private static async Task<string> AddressOf(Task<StandInPortal> starting)
    {
        var address = (await starting).Address;
        Log.Info($"The built-in portal is at {address}; another instance can share it with --portal.");
        return address;
    }

    // The portal holds the other end, so the room goes when it is removed and also when the portal dies.
    private static void QuitWhenInputEnds()
    {
        Console.OpenStandardInput().CopyTo(Stream.Null);
        MainThread.Post(() => Application.Quit());
    }

    private async Task<string> FindTokenAsync(PortalSession session)
    {
        if (IsRoom)
        {
            return Environment.GetEnvironmentVariable(RoomTokenVariable) ?? "";
        }

        // A stored token may be from another portal, so the stand-in is always asked for a new one.
        return _standIn is null
            ? GameSettings.AuthenticationToken
            : (await session.ExchangeCodeAsync((await _standIn).IssueCode()))?.AuthenticationToken ?? "";
    }
}
