/*
 * Runs the navigation bar against a real NetworkManager and checks which pages open and close as
 * the user clicks, the session starts or ends, and an object is selected. Start builds a bar with
 * two page groups through Create and waits until it is ready. Item gives each page a RecordingPage
 * that adds "+key" on opening and "-key" on closing to _calls, and Calls returns that record as
 * one string. The constructor registers the markup sources first, because the templates look them
 * up by name.
 */
using Content;
using Engine;
using Engine.Networking;
using Engine.UI;
using Harness;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Runtime.Tests.Player;
using Runtime.Tests.SpatialUI;
using PageGroup = Runtime.SharedUI.NavbarDocument.PageGroup;

namespace Runtime.Tests.SharedUI;

public sealed class NavbarTests : SpatialTest
{
    private readonly List<string> _calls = [];
    private readonly NetworkManager _network;

    public NavbarTests()
    {
        QuitManager.ResetSkipQuitPrompt();
        MessageManager.Current.SkipsPrompts = true;
        MarkupResources.Add(new NavbarSource());
        MarkupResources.Add(new Alignment.PresenceSource());
        _network = new Template("Network", root =>
        {
            // Port 0 lets the system pick a free port, so the host started by a test does not
            // collide with one already in use.
            root.Add(new UdpTransport { Port = 0 });
            root.Add<NetworkManager>();
        }).Instantiate().Get<NetworkManager>();
    }

    /// <summary>
    /// Start opens "name" and the Settings group opens its first page, "help". The second click on
    /// "language" closes it and leaves no page open, which is why the header is gone before "help"
    /// is clicked again.
    /// </summary>
    [Fact]
    public void PagesOpenAndCloseInTurn()
    {
        Start();
        Engine.ClickOn("Navbar/Settings");
        Engine.ClickOn("language");
        Engine.ClickOn("language");
        Assert.Null(MenuInput.FindShown("Header"));
        Engine.ClickOn("help");
        Engine.ClickOn("Header/Close");

        Assert.Equal("+name -name +help -help +language -language +help -help", Calls());
        Assert.False(Shown<Button>("help").IsChecked);
    }

    [Fact]
    public void ThePagesFollowTheSessionWhichAQuitRequestOnlyLeaves()
    {
        Start();
        Assert.Null(MenuInput.FindShown("save") ?? MenuInput.FindShown("Navbar/Quit"));
        Engine.ClickOn("Navbar/Settings");

        // Connecting hides "name" and opens "save", even though the settings group was showing.
        _network.StartHost();
        Assert.True(Shown<Button>("save").IsChecked);
        Assert.Null(MenuInput.FindShown("name"));

        Engine.ClickOn("Navbar/Quit");
        Engine.ClickOn("Stay");
        // During a session a quit request offers to leave it; after Leave the network has stopped
        // but the application has no exit code yet.
        Application.RequestQuit();
        Engine.ClickOn("Leave");

        Assert.True(Shown<Button>("name").IsChecked);
        Assert.Equal((false, null), (_network.IsListening, Application.ExitCode));
        Assert.Equal("+name -name +help -help +save -save +name", Calls());
    }

    [Fact]
    public void ASessionThatBeganDuringTheSetUpIsNoticedAndNoPageOpensBeforeItsElementsExist()
    {
        // The host runs before the bar exists, so the bar has to read the current state rather
        // than wait for a connection event. The lone "+save" shows that "name" was not opened
        // first.
        _network.StartHost();
        Start();

        Assert.NotNull(MenuInput.FindShown("Navbar/Quit"));
        Assert.Equal("+save", Calls());
    }

    [Fact]
    public void QuittingAsksFirst()
    {
        Start();
        Application.RequestQuit();
        Engine.ClickOn("Stay");
        Assert.Null(Application.ExitCode);

        Application.RequestQuit();
        Engine.ClickOn("Quit/Quit");
        Assert.Equal(0, Application.ExitCode);
    }

    [Fact]
    public void ARestartQuitsWithoutAsking()
    {
        Start();
        MessageManager.Current.RestartInCompatibilityMode();

        Assert.Equal((42, 0), (Application.ExitCode, MessageManager.Current.DocumentStackCount));
        Assert.True(GameSettings.RenderingCompatibilityRequired);
    }

    /// <summary>
    /// The bar starts extended, so three quick clicks collapse, extend and collapse it again. The
    /// second that follows gives a label display still pending from the middle click time to appear
    /// wrongly.
    /// </summary>
    [Fact]
    public void CollapsingBeforeTheLabelsAppearKeepsThemHidden()
    {
        Start();
        Assert.Equal("Not signed in", Engine.WaitForShown("Email").Get<Label>().Text);
        Engine.ClickOn("Extend");
        Engine.ClickOn("Extend");
        Engine.ClickOn("Extend");
        Engine.Advance(1);

        Assert.Null(MenuInput.FindShown("Email") ?? MenuInput.FindShown("Navbar/center-label"));
        Assert.Equal((60, false), (Shown<Element>("Navbar").Layout.Width, GameSettings.NavbarExtended));
        new TestPanel(Engine, Shown<Element>("Navbar").Panel!).SavePng("navbar-collapsed");
    }

    /// <summary>
    /// In the full bar the selection opens "language", and once that is closed a second selection
    /// leaves it closed. In the simplified bar the selection opens nothing, and clicking "name"
    /// does not close it.
    /// </summary>
    [Theory]
    [InlineData(false, "+name -name +language -language")]
    [InlineData(true, "+name")]
    public void SelectingAnObjectOpensItsPageButDoesNotReopenIt(bool simplify, string calls)
    {
        Start(simplify);
        SelectSomething();
        if (simplify)
        {
            Engine.ClickOn("name");
            Assert.Null(MenuInput.FindShown("Header/Close"));
        }
        else
        {
            Engine.ClickOn("Header/Close");
        }

        SelectSomething();
        Assert.Equal(calls, Calls());
    }

    [Fact]
    public void APageWithoutAFrameIsReported()
    {
        Engine.Log.Allow("A page is missing a valid Frame.");
        // The template parses but holds no Frame, so the bar must never become ready and must log
        // the template's name exactly once.
        var broken = new NavbarDocument.PageItem
        {
            Template = MarkupTemplate.Parse("<Markup />", "Broken.xml"),
            Title = new LocalizedString("MainMenu", "help"),
            IconCodePoint = "e887",
        };
        var navbar = Create([new(broken.Title, [broken]), new(broken.Title, [])], simplify: false);
        Engine.Advance(0.2);

        Assert.Equal((false, 1), (navbar.IsReady, Engine.Log.Count("Broken.xml")));
    }

    private static NavbarDocument Create(PageGroup[] groups, bool simplify) => new Template("Bar", root =>
    {
        root.AddDocument("UI/Navigation/Navbar.xml", new Vector2(980, 580), distance: 2);
        root.Add<DocumentInteractable>().FollowHead(distance: 2);
        root.Add(new NavbarDocument
        {
            PageTemplate = MarkupTemplate.Load("UI/Navigation/PageHost.xml"),
            PageGroups = groups,
            Simplify = simplify,
        });
    }).Instantiate(Room).Get<NavbarDocument>();

    /// <summary>
    /// Makes a new chair on each call, so the second call is a real change of selection and not the
    /// same object again.
    /// </summary>
    private void SelectSomething()
    {
        var chair = new SceneObject("Chair");
        chair.Add<Inspectable>().Register();
        IClickable.Selection = chair.Add<PlainClickable>();
        Engine.Step(3);
    }

    /// <summary>
    /// Steps a few frames before reading, so that page changes still under way are in the record.
    /// </summary>
    private string Calls()
    {
        Engine.Step(3);
        return string.Join(' ', _calls);
    }

    /// <summary>
    /// "name" shows only while disconnected, "refresh" and "save" only while connected. "save"
    /// comes after "refresh", so its opening on connecting is due to OpensOnConnecting and not to
    /// its place in the list.
    /// </summary>
    private void Start(bool simplify = false)
    {
        NavbarDocument.PageItem[] session =
            [Item("name", connected: false), Item("refresh", disconnected: false), Item("save", disconnected: false)];
        var navbar = Create(
            [
                new(new("MainMenu", "session"), session),
                new(new("MainMenu", "settings"), [Item("help"), Item("language")]),
            ],
            simplify);
        Engine.StepUntil(() => navbar.IsReady);
        Engine.Advance(0.5);
    }

    /// <summary>
    /// The key serves as data source, title key and template name alike. The page is registered
    /// under it before the template that refers to it is parsed.
    /// </summary>
    private NavbarDocument.PageItem Item(string key, bool connected = true, bool disconnected = true)
    {
        MarkupResources.Add(key, new RecordingPage(key, _calls));
        return new NavbarDocument.PageItem
        {
            Template = MarkupTemplate.Parse($"<Markup uses='UI.Controls'><Frame data-source='{key}' /></Markup>", key),
            Title = new LocalizedString("MainMenu", key),
            IconCodePoint = "e887",
            VisibleWhenConnected = connected,
            VisibleWhenDisconnected = disconnected,
            OpensOnConnecting = key == "save",
            OpensOnSelecting = key == "language",
        };
    }

    private sealed class RecordingPage(string name, List<string> calls) : Page
    {
        public override void Open() => calls.Add("+" + name);

        public override void Close() => calls.Add("-" + name);
    }
}
