/*
 * Takes the application through its first start, signing in, and the account and avatar pages,
 * against a working portal, a failing one or none at all. A test starts an application in the
 * session and works its menus inside Run, by clicking and typing at named elements and stepping
 * the engine until the answer shows. Results are read from the help boxes, the stored settings and
 * the log. Start gives the application the shared data folder and the prompts of a first run,
 * while tests that go straight to a settings page start it without those prompts.
 */
using Engine;
using Engine.UI;
using Harness;
using Microsoft.AspNetCore.Http;
using Mirendo.SharedUI.TextFieldComponent;
using Runtime.Data;
using Runtime.Portal;
using Runtime.SharedUI;

namespace Scenario.Tests.Menus;

public sealed class FirstRunTests : IDisposable
{
    private readonly TestPortal _portal = new();
    private readonly TestSession _session = new();
    private readonly TemporaryFolder _data = new();

    private static TestEngine Engine => Peer.Engine;

    private static MessageManager Messages => MessageManager.Current;

    public void Dispose()
    {
        // The applications stop first, since they may still be using the portal and the data
        // folder.
        _session.Dispose();
        _portal.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void TheWizardLeadsFromLanguageToAvatarOnceAndReturnsAfterSigningOut()
    {
        var code = _portal.IssueCode("Grace");
        var first = Start(_portal.Address, withGraphics: true);
        first.Run(() =>
        {
            Engine.ClickOn("Wizard/German");
            Engine.SavePictures(Messages.Top!, "wizard-language");
            Engine.ClickOn("Language/Next");
            Engine.TypeInto("SignIn/Code", "WRONG");
            Engine.StepUntil(() => Help("Wizard").Kind == HelpBoxKind.Error);
            Engine.Log.Expect("POST /otp");
            // The portal did answer the wrong code, so this must not be taken for a missing
            // connection.
            Assert.Null(MenuInput.FindShown("Wizard/NoInternetView"));
            Engine.SavePictures(Messages.Top!, "wizard-sign-in");

            Engine.TypeInto("SignIn/Code", code);
            Engine.ClickOn(Engine.WaitForShown("Wizard/HeadCollection").Children[3]);
            // The fourth child has index 3, which is also the head's id. The name comes from the
            // portal by way of the code, and one document on the stack means that the wizard is
            // still up.
            Assert.Equal((3, "Grace", 1), (GameSettings.HeadId, GameSettings.UserName, Messages.DocumentStackCount));
            Engine.SavePictures(Messages.Top!, "wizard-avatar");

            Engine.ClickOn("Avatar/Back");
            // The user is signed in by now, so this leads from the language straight to the
            // avatar, past the page for the code.
            Engine.ClickOn("Language/Next");
            Engine.ClickOn("Avatar/Next");
            Assert.Equal(0, Messages.DocumentStackCount);
            Engine.WaitForShown("NoRooms");
            // Writes the settings out before the application quits, because the second start reads
            // them from the same folder.
            GameSettings.Flush();
        });
        first.Quit();

        Start(_portal.Address).Run(() =>
        {
            Engine.StepUntil(() => NavbarDocument.Instance is { IsReady: true });
            Assert.Equal((0, "de"), (Messages.DocumentStackCount, Localization.SelectedLocale.Code));
            // Kept because signing out clears the setting. Asking with it afterwards shows that
            // the portal itself no longer accepts it.
            var token = GameSettings.AuthenticationToken;
            Menu.GoTo("Settings", "account");
            Menu.SavePictures("page-account-signed-in");
            Engine.ClickOn("Logout");

            Engine.WaitForShown("Wizard/Language");
            Assert.Equal(("", false), (GameSettings.AuthenticationToken, Projects.HasProjectSelected));
            Assert.Equal(Localization.Get("SignIn", "wasRemoved"), Help("Navigation bar").Text);
            Assert.Null(Engine.Run(() => PortalSession.Current.GetUserAsync(token)));
            Engine.Log.Expect("(401)");
        });
    }

    [Theory]
    [InlineData("closed port", "Connection refused")]
    [InlineData("unknown host", "nosuch.invalid")]
    [InlineData("built-in portal that cannot start", "portal.lock")]
    public void AnUnreachablePortalIsNamedAsSuchAndTheWizardStaysUsable(string portal, string complaint)
    {
        // Another holder of the built-in portal's folder keeps it from starting, so it never gets an address.
        Directory.CreateDirectory(_data["Portal"]);
        // Opened without sharing and held to the end of the test. It matters for the third case
        // alone, as the other two are given a portal's address.
        using var claim = File.Open(_data["Portal/portal.lock"], FileMode.Create, FileAccess.Write, FileShare.None);
        var peer = portal switch
        {
            "closed port" => Start($"http://127.0.0.1:{TestSession.FreePort()}"),
            "unknown host" => Start("http://nosuch.invalid"),
            _ => _session.StartApplication("Ada", dataPath: _data.Path).WithPrompts(),
        };
        peer.Run(() =>
        {
            // The complaint may be logged while the application looks for the portal, before any
            // code is sent.
            Engine.Log.Allow(complaint);
            Engine.ClickOn("Language/Next");
            Engine.WaitForShown("Wizard/NoInternetView");
            // Going on without a code brings information only; the error has to wait until a code
            // has been tried.
            Engine.ClickOn("SignIn/Next");
            Assert.Equal(HelpBoxKind.Information, Help("Wizard").Kind);

            Engine.TypeInto("SignIn/Code", "ABCD-EFGH");
            Engine.StepUntil(() => Help("Wizard").Kind == HelpBoxKind.Error);
            Engine.Log.Expect(complaint);
            Engine.SavePictures(Messages.Top!, "wizard-unreachable");
            Engine.ClickOn("SignIn/Back");
            Engine.WaitForShown("Wizard/Language");
        });
    }

    // The code is not to blame when the portal fails on its side, and the log keeps what the portal said.
    [Fact]
    public void APortalThatFailsOnItsSideIsNotBlamedOnTheCode()
    {
        const string Body = """{"error": "database is locked"}""";
        // Answers every request with a 500, so the portal can be reached but is of no help.
        using var portal = new LoopbackServer(http =>
        {
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            http.Response.ContentType = "application/json";
            return http.Response.WriteAsync(Body);
        });
        Start(portal.Address.ToString()).Run(() =>
        {
            Engine.Log.Allow("500 Internal Server Error");
            Engine.ClickOn("Language/Next");
            Engine.TypeInto("SignIn/Code", "ABCD-EFGH");
            Engine.StepUntil(() => Help("Wizard").Kind == HelpBoxKind.Error);
            Assert.Equal(Localization.Get("SignIn", "internalError"), Help("Wizard").Text);
            Engine.Log.Expect($"POST /otp answered HTTP/1.1 500 Internal Server Error: {Body}");
        });
    }

    [Fact]
    public void TheAccountPageSignsInToo()
    {
        var code = _portal.IssueCode("Grace");
        _session.StartApplication("Ada", arguments: ["--portal", _portal.Address]).Run(() =>
        {
            Menu.Open();
            Menu.GoTo("Settings", "account");
            // With no code typed, the login is refused as invalid. After that, typing the right
            // code is enough, without a second click.
            Engine.ClickOn("Login");
            Engine.StepUntil(() => Help("Navigation bar").Text == Localization.Get("SignIn", "errorInvalid"));

            Engine.TypeInto("Navigation bar/Code", code);
            Assert.Equal("Grace", Engine.WaitForShown("Remove").Get<Label>("primary").Text);
            Assert.Null(MenuInput.FindShown("Login"));
        });
    }

    [Fact]
    public void AHeadTakesOffTheAccessoryThatDoesNotSuitIt() =>
        _session.StartApplication("Ada", withGraphics: true).Run(() =>
        {
            const int Curls = 2;
            const int HardHatButton = 2;
            Menu.Open();
            Menu.GoTo("Settings", "avatar");
            var (heads, accessories) =
                (Engine.WaitForShown("HeadCollection").Children, Engine.WaitForShown("AccessoryCollection").Children);
            Engine.ClickOn(accessories[HardHatButton]);
            // The buttons run one ahead of the ids, because the first one stands for no accessory,
            // which has the id -1.
            Assert.Equal(HardHatButton - 1, GameSettings.AccessoryId);

            Engine.ClickOn(heads[Curls]);
            Assert.Equal((Curls, -1), (GameSettings.HeadId, GameSettings.AccessoryId));
            Assert.Equal([heads[Curls]], heads.Where(button => !button.Enabled));
            // The first is disabled as the present choice and the third because it does not suit
            // this head; the second can still be chosen.
            Assert.Equal([false, true, false], accessories.Take(3).Select(button => button.Enabled));

            var before = GameSettings.HeadColor;
            Engine.ClickOn("HeadColorPicker/hue-value", new Vector2(0.7f, 0.5f));
            Assert.NotEqual(before, GameSettings.HeadColor);
            Menu.SavePictures("page-avatar-chosen");
        });

    [Fact]
    public void ANameCountsOnceThePortalHasIt() => _session
        .StartApplication("Ada", arguments: ["--portal", _portal.Address, "--token", _portal.IssueToken()])
        .Run(() =>
        {
            Menu.Open();
            Menu.GoTo("Settings", "avatar");
            var field = (TextFieldComponent)Engine.WaitForShown("UserName");
            // Thirty letters are cut to 25, and the portal must hold the same shortened name as
            // the settings.
            Rename(new string('a', 30), TextFieldComponent.StyleVariant.Positive, stored: new string('a', 25));
            Assert.Equal(
                GameSettings.UserName,
                Engine.Run(() => PortalSession.Current.GetUserAsync(GameSettings.AuthenticationToken))!.Name);

            // The look-up at the start may have failed.
            PortalSession.Current.User = null;
            // The blanks at both ends are trimmed, and the rename works although the session knows
            // no user.
            Rename(" Lovelace ", TextFieldComponent.StyleVariant.Positive, stored: "Lovelace");

            // The portal refuses this token. What was typed stays in the field, while the settings
            // keep the old name.
            GameSettings.AuthenticationToken = "expired";
            Rename("Byron", TextFieldComponent.StyleVariant.Negative, stored: "Lovelace");
            Engine.Log.Expect("(401)");
            Assert.Equal("Byron", field.Value);
            Menu.SavePictures("page-avatar-refused");

            // A blank name is dropped: the field goes back to the stored name and to its plain
            // look.
            Rename("  ", TextFieldComponent.StyleVariant.Primary, stored: "Lovelace");
            Assert.Equal("Lovelace", field.Value);

            // Waits for the look and the stored name together, since the portal's answer comes
            // some steps after the typing and either one alone could still be left from the rename
            // before.
            void Rename(string typed, TextFieldComponent.StyleVariant look, string stored)
            {
                Engine.TypeInto("UserName", typed);
                Engine.StepUntil(() => field.Variant == look && GameSettings.UserName == stored);
            }
        });

    [Fact]
    public void ARenameThatCannotBeSentIsRefusedAndKeepsTheOldName()
    {
        Directory.CreateDirectory(_data["Portal"]);
        // While the lock is held the built-in portal cannot start, so there is nothing to send the
        // new name to.
        using var claim = File.Open(_data["Portal/portal.lock"], FileMode.Create, FileAccess.Write, FileShare.None);
        _session.StartApplication("Ada", dataPath: _data.Path).Run(() =>
        {
            Engine.Log.Allow("portal.lock");
            Menu.Open();
            Menu.GoTo("Settings", "avatar");
            var field = (TextFieldComponent)Engine.WaitForShown("UserName");
            Engine.TypeInto("UserName", "Byron");
            Engine.StepUntil(() => field.Variant == TextFieldComponent.StyleVariant.Negative);
            Assert.Equal(("Byron", "Ada"), (field.Value, GameSettings.UserName));
        });
    }

    /// <summary>
    /// Waits until the box is shown, so a call also fails the test if that document brings up no
    /// message.
    /// </summary>
    private static HelpBox Help(string document) => (HelpBox)Engine.WaitForShown($"{document}/Add/Help");

    /// <summary>
    /// Uses the same name and data folder each time, so a second start within a test finds the
    /// settings that the first one left.
    /// </summary>
    private Peer Start(string portal, bool withGraphics = false) =>
        _session.StartApplication("Ada", withGraphics, _data.Path, "--portal", portal).WithPrompts();
}
