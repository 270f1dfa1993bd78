using Engine;
using Engine.UI;
using Runtime.Data.Documents;
using Runtime.Portal;
using Runtime.Utils;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace Runtime.SharedUI;

/// <summary>The field for a one-time code, its exchange at the portal, and a help box with the outcome.</summary>
public class LoginPage : Page
{
    private static readonly TimeSpan ConnectivityTimeout = TimeSpan.FromSeconds(2);

    private HelpBox? _helpBox;
    private Element? _noInternetView;

    /// <summary>The one-time code as the user has typed it.</summary>
    public string Token { get; set; } = "";

    /// <summary>A code works only once, so markup lets the sign-in button rest meanwhile.</summary>
    public bool IsSigningIn { get; private set; }

    /// <summary>Any answer will do, an error status too. A portal without a usable address is out of reach.</summary>
    public static async Task<bool> IsHostReachableAsync()
    {
        Uri lobby;
        try
        {
            lobby = new Uri(await PortalSession.Current.GetLobbyUriAsync());
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Log.Warning($"The portal has no address to reach: {exception.Message}");
            return false;
        }

        var request = await new WebRequest(HttpMethod.Head, lobby) { Timeout = ConnectivityTimeout }.SendAsync();
        return request.Result != WebRequestResult.ConnectionError;
    }

    /// <summary>Exchanges the code and looks its user up. The help box says why it failed, if it did.</summary>
    public async Task<bool> SignInAsync()
    {
        if (IsSigningIn)
        {
            return false;
        }

        IsSigningIn = true;
        try
        {
            if (await OtpAsync() is { } user)
            {
                await PortalSession.Current.SignInAsync(user.AuthenticationToken);
                if (PortalSession.IsSignedIn)
                {
                    return true;
                }

                ShowHelp("internalError", HelpBoxKind.Error);
            }

            OnSignInFailed();
            return false;
        }
        finally
        {
            IsSigningIn = false;
        }
    }

    public void ResetLogin()
    {
        Token = "";
        ShowHelp("errorEmpty");
    }

    /// <summary>Shows or hides the notice that the portal is out of reach.</summary>
    public void CheckConnection() => CheckConnectionAsync().PrintExceptionsOnFaulted();

    protected override void OnEnable()
    {
        Initialized.Add(root =>
        {
            _helpBox = root.Get("Add").Get<HelpBox>();
            _noInternetView = root.Find("NoInternetView");
            _noInternetView?.IsDisplayed = false;
            ResetLogin();
        });
        Deinitialized.Add(() => _noInternetView = null);
    }

    /// <summary>The base finds out whether the code or the connection is to blame.</summary>
    protected virtual void OnSignInFailed() => CheckConnection();

    protected void ShowHelp(string entry, HelpBoxKind kind = HelpBoxKind.Information)
    {
        _helpBox?.SetBinding(nameof(HelpBox.Text), new LocalizedString("SignIn", entry));
        _helpBox?.Kind = kind;
    }

    private async Task<User?> OtpAsync()
    {
        if (string.IsNullOrWhiteSpace(Token))
        {
            ShowHelp("errorEmpty");
            return null;
        }

        try
        {
            return await PortalSession.Current.ExchangeCodeAsync(Token);
        }
        // A portal that failed on its side is not the code's fault; whatever else kept the code from the portal, the
        // user is told to check it.
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Log.Exception(exception);
            var isPortalsFault = exception is HttpRequestException { StatusCode: >= HttpStatusCode.InternalServerError };
            ShowHelp(isPortalsFault ? "internalError" : "webError", HelpBoxKind.Error);
            return null;
        }
    }

    private async Task CheckConnectionAsync()
    {
        var isReachable = await IsHostReachableAsync();
        _noInternetView?.IsDisplayed = !isReachable;
    }
}
