/*
 * Builds the menu from two separate lists. Load creates the sources and page objects that the
 * markup binds to, while Groups returns the navigation bar's entries, each pairing a markup
 * template with a title, an icon and the conditions under which it shows or opens. No code links
 * the two lists, so a page with its own object needs both a Load call and an entry. Load has to
 * run first, since documents look its objects up by name.
 */
using Engine.UI;
using Runtime.Alignment;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Content;

/// <summary>Every page of the menu, in the order in which the navigation bar lists them.</summary>
public static class MenuPages
{
    /// <summary>Makes the objects that markup names as data sources. It runs before any document exists.</summary>
    public static void Load()
    {
        MarkupResources.Add(new NavbarSource());
        MarkupResources.Add(new PresenceSource());
        MarkupResources.Add(new VoiceSource());
        // The initialiser sets the extra template before Load runs, so the page is complete by the
        // time it is loaded.
        new JoinPage { RoomBoxTemplate = Markup("Session/RoomBox") }.Load();
        new LoginPage().Load();
        new AccountPage().Load();
        NewAvatarPage().Load();
        new ScenePage().Load();
        new LibraryPage().Load();
        // This markup lies outside UI/Pages, so the full path is given; the Markup helper would
        // look for it in the wrong folder.
        new ObjectListPage { ItemTemplate = MarkupTemplate.Load("UI/Inspector/ObjectListItem.xml") }.Load();
        new PhotoSource().Load();
        IssueTemplates.Page().Load();
        new LocationWorldAlignmentPage().Load();
        new SoundPage().Load();
        WorldTemplates.PlayspacePage().Load();
        new ControllerPage().Load();
        new ImageEffectsPage().Load();
        new LanguagePage().Load();
        new HelpPage { LoggingTemplate = Markup("Settings/Log") }.Load();
    }

    /// <summary>
    /// Each call loads the templates and builds the entries anew. An entry that sets neither
    /// visibility flag, such as the library, has no condition of its own on the connection.
    /// "hostOrJoin" and "account" are hidden while connected; "scenes", "objects" and "locations"
    /// are hidden while disconnected.
    /// </summary>
    public static NavbarDocument.PageGroup[] Groups() =>
    [
        new(Text("session"),
        [
            new()
            {
                Template = Markup("Session/Join"),
                Title = Text("hostOrJoin"),
                IconCodePoint = "ea77",
                VisibleWhenConnected = false,
            },
            new()
            {
                Template = Markup("Session/Scenes"),
                Title = Text("scenes"),
                IconCodePoint = "ea40",
                VisibleWhenDisconnected = false,
                OpensOnConnecting = true,
            },
            new() { Template = Markup("Session/Library"), Title = Text("library"), IconCodePoint = "efed" },
            new()
            {
                Template = Markup("Session/ObjectList"),
                Title = Text("objects"),
                IconCodePoint = "e241",
                VisibleWhenDisconnected = false,
                OpensOnSelecting = true,
            },
            new() { Template = Markup("Session/Issues"), Title = Text("issues"), IconCodePoint = "e153" },
            new()
            {
                Template = Markup("Session/Locations"),
                Title = Text("locations"),
                IconCodePoint = "e55f",
                VisibleWhenDisconnected = false,
            },
        ]),
        new(Text("settings"),
        [
            new()
            {
                Template = Markup("Settings/Account"),
                Title = Text("account"),
                IconCodePoint = "e853",
                VisibleWhenConnected = false,
            },
            new() { Template = Markup("Settings/Avatar"), Title = Text("avatar"), IconCodePoint = "e87c" },
            new() { Template = Markup("Settings/Sound"), Title = Text("sound"), IconCodePoint = "e029" },
            new() { Template = Markup("Settings/Playspace"), Title = Text("playSpace"), IconCodePoint = "e3c2" },
            new() { Template = Markup("Settings/Controller"), Title = Text("controller"), IconCodePoint = "e312" },
            new() { Template = Markup("Settings/ImageEffects"), Title = Text("imageEffects"), IconCodePoint = "e518" },
            new() { Template = Markup("Settings/Language"), Title = Text("language"), IconCodePoint = "e894" },
            new() { Template = Markup("Settings/Help"), Title = Text("help"), IconCodePoint = "e887" },
        ]),
    ];

    private static AvatarPage NewAvatarPage()
    {
        // The range starts at NoAccessory and has one more element than there are accessories, so
        // the bare head is included. In each head's Combination, position 0 therefore answers for
        // NoAccessory and position i for NoAccessory + i; the outer list is indexed by head, from
        // 0.
        var accessories = Enumerable.Range(AvatarHeads.NoAccessory, AvatarHeads.AccessoryCount + 1);
        return new AvatarPage
        {
            AccessoryCombinations =
            [
                .. Enumerable.Range(0, AvatarHeads.HeadCount).Select(head =>
                    new AvatarPage.Combination([.. accessories.Select(worn => AvatarHeads.Suits(head, worn))])),
            ],
            DrawPortrait = AvatarPictures.DrawAsync,
        };
    }

    // The pages' markup lies in the folders of the navigation bar's groups, such as "Session/Join".
    private static MarkupTemplate Markup(string name) => MarkupTemplate.Load($"UI/Pages/{name}.xml");

    /// <summary>
    /// Titles are keys into the "MainMenu" table, so a new entry needs its key there.
    /// </summary>
    private static LocalizedString Text(string key) => new("MainMenu", key);
}
