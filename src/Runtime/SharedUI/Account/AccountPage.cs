/*
 * Drives signing in and out from two buttons and a text field, on top of the sign-in that
 * LoginPage provides. Open also serves as the handler of PortalSession.UserChanged while the page
 * is initialized, so the prompt and the connection check come back whenever the user changes to
 * none.
 */
using Engine.UI;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>Offers to sign in while nobody is signed in, and to sign out while somebody is.</summary>
public sealed class AccountPage : LoginPage
{
    public Signal LoginClicked { get; } = new();

    public Signal LogoutClicked { get; } = new();

    public User? User => PortalSession.Instance?.User;

    public bool IsSigningOut { get; private set; }

    public override void Open()
    {
        if (User is null)
        {
            ShowHelp("errorEmpty");
            CheckConnection();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LoginClicked.Add(Login);
        LogoutClicked.Add(() => LogoutAsync().PrintExceptionsOnFaulted());
        Initialized.Add(root =>
        {
            root.Get<TextField>().On<SubmitEvent>(_ => Login());
            // The event is static and would keep calling this page after its elements are gone,
            // hence the removal on deinitialization.
            PortalSession.UserChanged += Open;
        });
        Deinitialized.Add(() => PortalSession.UserChanged -= Open);
    }

    protected override void OnSignInFailed()
    {
        base.OnSignInFailed();
        ShowHelp("errorInvalid");
    }

    private void Login() => SignInAsync().PrintExceptionsOnFaulted();

    // The device is signed out whether or not the portal hears of it.
    private async Task LogoutAsync()
    {
        IsSigningOut = true;
        await PortalSession.Current.RevokeTokenAsync();
        (Token, IsSigningOut) = ("", false);
        GameSettings.OutOfBoxExperience = true;
        PortalSession.Current.SignOut();
        GameSettings.RefreshSettings();
        // Comes after SignOut because Open, run by UserChanged, shows a help text of its own when
        // there is no user.
        ShowHelp("wasRemoved");
    }
}
