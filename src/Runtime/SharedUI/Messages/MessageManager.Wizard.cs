/*
 * Leads a new user through three steps held in one message, of which ShowStep displays exactly
 * one. WireWizard runs once, when the message is first made, and its local functions share the
 * three step elements. Going on from the language leads to the sign-in or straight to the avatar,
 * and a successful sign-in leads to the avatar too.
 */
using Engine.UI;
using Mirendo.SharedUI.Frame;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.SharedUI;

// The first-run wizard: language, sign-in unless somebody is signed in, avatar.
public sealed partial class MessageManager
{
    public void ShowOutOfBoxExperience()
    {
        if (!SkipsPrompts && !IsDisplayed(Messages.OutOfBoxExperience))
        {
            Present(Messages.OutOfBoxExperience, WireWizard);
        }
    }

    private void WireWizard(Element wizard)
    {
        var (language, signIn, avatar) = (wizard.Get("Language"), wizard.Get("SignIn"), wizard.Get("Avatar"));
        // The frame must have its LoginPage as data source by the time the message is
        // instantiated.
        var loginPage = (LoginPage)signIn.Get<Frame>().DataSource!;
        OnClick(language, "Next", LeaveLanguage);
        OnClick(signIn, "Back", () => ShowStep(language));
        OnClick(signIn, "Next", () => SignInAsync().PrintExceptionsOnFaulted());
        signIn.Get<TextField>().On<SubmitEvent>(_ => SignInAsync().PrintExceptionsOnFaulted());
        OnClick(avatar, "Back", () => ShowStep(language));
        // The document is reused, so it goes back to the first step before it is hidden.
        OnClick(avatar, "Next", () => GameSettings.OutOfBoxExperience = false, () => ShowStep(language), Hide);
        ShowStep(language);

        void ShowStep(Element step) =>
            (language.IsDisplayed, signIn.IsDisplayed, avatar.IsDisplayed) =
            (step == language, step == signIn, step == avatar);

        void LeaveLanguage()
        {
            // Asked at the click, since the session may have changed while the language was shown.
            ShowStep(PortalSession.IsSignedIn ? avatar : signIn);
            if (signIn.IsDisplayed)
            {
                loginPage.CheckConnection();
            }
        }

        async Task SignInAsync()
        {
            // A failed sign-in stays on this step, so the user can try again.
            if (await loginPage.SignInAsync())
            {
                loginPage.ResetLogin();
                ShowStep(avatar);
            }
        }
    }
}
