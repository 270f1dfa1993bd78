using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Networking;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Utils;

namespace Runtime.Portal;

/// <summary>The user's standing with the portal: where it is, and who is signed in there.</summary>
public sealed class PortalSession : Component
{
    private static readonly TimeSpan PortalTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan CodeExchangeTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan SignOutTimeout = TimeSpan.FromSeconds(5);

    static PortalSession() => FrameLoop.Resetting += () => (Instance, UserChanged, Configuration) = (null, null, new());

    /// <summary>Raised after a sign-in has completed and after a sign-out.</summary>
    public static event Action? UserChanged;

    /// <summary>Set before the start scene loads.</summary>
    public static PortalConfiguration Configuration { get; set; } = new();

    /// <summary>The session of this process; null until it has woken.</summary>
    public static PortalSession? Instance { get; private set; }

    /// <summary>The session, for code that cannot run before there is one.</summary>
    public static PortalSession Current =>
        Instance ?? throw new InvalidOperationException("There is no portal session yet.");

    [MemberNotNullWhen(true, nameof(Instance))]
    public static bool IsSignedIn => Instance?.User is not null && GameSettings.AuthenticationToken.Length > 0;

    /// <summary>The signed-in user as the portal described them; null until a look-up has succeeded.</summary>
    public User? User { get; set; }

    public static void RaiseUserChanged() => Callbacks.InvokeEach(UserChanged);

    public Task<string> GetPortalUriAsync() => Configuration.Address;

    /// <summary>The lobby is part of the portal.</summary>
    public Task<string> GetLobbyUriAsync() => Configuration.Address;

    /// <summary>A request to the portal that is yet to be sent and carries no token.</summary>
    /// <param name="pathAndQuery">Begins with a slash.</param>
    public async Task<WebRequest> CreateRequestAsync(
        HttpMethod method, string pathAndQuery, TimeSpan? timeout = null) =>
        new(method, new Uri(await GetPortalUriAsync() + pathAndQuery)) { Timeout = timeout };

    /// <summary>Trades a one-time code for its user, whose document carries a new token.</summary>
    /// <exception cref="HttpRequestException">The portal refused the code or could not be reached.</exception>
    public async Task<User?> ExchangeCodeAsync(string code)
    {
        var request = await CreateRequestAsync(HttpMethod.Post, "/otp", CodeExchangeTimeout);
        (request.Body, request.ContentType) = (PortalJson.Write(code), PortalJson.ContentType);
        (await request.SendAsync()).EnsureSuccess();
        return PortalJson.Read<User>(request.ResponseText);
    }

    /// <summary>The user whose token this is; null, with the failure logged, if the portal does not say.</summary>
    public async Task<User?> GetUserAsync(string? authenticationToken)
    {
        if (string.IsNullOrEmpty(authenticationToken))
        {
            return null;
        }

        try
        {
            var request = await CreateRequestAsync(HttpMethod.Get, "/otp/authenticate", PortalTimeout);
            (await request.WithBearer(authenticationToken).SendAsync()).EnsureSuccess();
            return PortalJson.Read<User>(request.ResponseText);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return null;
        }
    }

    /// <summary>
    /// Looks up the user of the stored token and, if there is one, keeps them and takes on their name.
    /// </summary>
    public async Task SetUserDataAsync()
    {
        var token = GameSettings.AuthenticationToken;

        // An answer that arrives after a sign-out must not bring the user back.
        if (await GetUserAsync(token) is { } user && token == GameSettings.AuthenticationToken)
        {
            User = user;
            GameSettings.UserName = user.Name;
        }
    }

    /// <summary>Stores the token, looks its user up and raises <see cref="UserChanged"/>.</summary>
    public async Task SignInAsync(string authenticationToken)
    {
        GameSettings.AuthenticationToken = authenticationToken;
        await SetUserDataAsync();
        RaiseUserChanged();
    }

    /// <summary>Asks the portal to give the stored token up. A failure is only logged.</summary>
    public async Task RevokeTokenAsync()
    {
        try
        {
            var request = await CreateRequestAsync(HttpMethod.Post, "/otp/remove", SignOutTimeout);
            (await request.WithBearer(GameSettings.AuthenticationToken).SendAsync()).EnsureSuccess();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>
    /// Forgets the token, the user and their projects on this device, and raises <see cref="UserChanged"/>.
    /// </summary>
    public void SignOut()
    {
        GameSettings.AuthenticationToken = "";
        User = null;
        Projects.Clear();
        RaiseUserChanged();
    }

    protected override void OnAwake()
    {
        Instance = this;
        NetworkManager.Created += InstallApproval;
        if (NetworkManager.Instance is { } manager)
        {
            InstallApproval(manager);
        }
    }

    protected override void OnDestroy() => NetworkManager.Created -= InstallApproval;

    private static void InstallApproval(NetworkManager manager) => manager.Approve = ConnectionApproval.DecideAsync;
}
