/*
 * Holds the recipes for the panels in space: navigation bar, library, keyboard, toolbar and
 * messages. Most call AddDocument for the themed panel first, then add the DocumentInteractable
 * that shows and hides it, then the component with its content. The distance constant that scales
 * a panel is also passed to whatever places it at that distance, so its text keeps the intended
 * size. Some recipes use templates declared further down, so they must run only after the static
 * properties are set.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Runtime;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Content;

/// <summary>The documents that float in space. The nearer one is placed, the more urgent it is.</summary>
public static class DocumentTemplates
{
    /// <summary>
    /// A panel measures points * distance / 600 metres: 986 points at 2 m are about 3.29 m wide,
    /// while the library's 360 at 0.56 m are about 0.34 m.
    /// </summary>
    private const float NavbarDistance = 2;
    private const float MessageDistance = 1.6f;
    private const float KeyboardDistance = 0.96f;
    private const float LibraryDistance = 0.56f;
    private const float ToolbarDistance = 1;

    // The backdrop of a message dims the other documents too.
    private const int BackdropQueue = RenderQueue.Overlay + 10;
    /// <summary>
    /// The keyboard shares this queue, so the backdrop does not dim it while a message asks for
    /// text. The other panels keep the default queue below the backdrop.
    /// </summary>
    private const int MessageQueue = BackdropQueue + 1;

    public static Template EventSystem { get; } = new("Spatial event system", root => root.Add<SpatialEventSystem>());

    /// <summary>Wide enough for the widest page; with an ordinary one, it lies in the middle of the view.</summary>
    public static Template Navbar { get; } = new("Navigation bar", root =>
    {
        // The pivot lies 350 points from the left edge, so a page that takes up the first 700
        // points is centred, and a wider one grows to the right only.
        root.AddDocument("UI/Navigation/Navbar.xml", new(986, 580), NavbarDistance, pivot: new(350, 290));
        root.Add(new DocumentInteractable { ShowAction = RigControls.ShowNavigationBar(), ShowWhenPhotoModeOff = true })
            .FollowHead(NavbarDistance);
        root.Add<BlockedByMessages>();
        root.Add(new NavbarDocument
        {
            PageTemplate = MarkupTemplate.Load("UI/Navigation/PageHost.xml"),
            PageGroups = MenuPages.Groups(),
        });
    });

    /// <summary>It is carried like a palette, at the left hand, which leaves the room in view.</summary>
    public static Template Library { get; } = new("Library", root =>
    {
        // No FollowHead here: HandFinder and KeepInView take its place.
        var document = root.AddDocument("UI/Library/Content.xml", new(360, 580), LibraryDistance);
        var interactable = root.Add(new DocumentInteractable { ShowAction = RigControls.ShowLibrary() });
        interactable.SelectFilters.Add(root.Add<XRSelectToDocumentActivateClickFilter>());
        // The markup must keep a button of this name.
        document.Root.Get<Button>("Close").Clicked += interactable.Hide;
        root.Add<HandFinder>();
        root.Add<KeepInView>();
        root.Add<BlockedByMessages>();
        root.Add(new PlaceableContentDocument { PreviewGhostTemplate = PlacementTemplates.PreviewGhost });
    });

    public static Template Keyboard { get; } = new("Keyboard", root =>
    {
        // Without a size, the scale is that of a single point, 0.96 / 600 = 0.0016 m, and the
        // pivot falls back to the middle.
        root.AddDocument("UI/Keyboard/Keyboard.xml", size: null, KeyboardDistance, queue: MessageQueue);
        var document =
            root.Add(new DocumentInteractable { ShowAction = RigControls.ShowKeyboard(), StartHidden = true });
        // Lowers the keyboard by 236 * 0.96 / 600 = 0.38 m below the eyes.
        document.FollowHead(KeyboardDistance, rise: -236);
        root.Add(new KeyboardDocument { DocumentInteractable = document });
    });

    public static Template Toolbar { get; } = new("Toolbar", root =>
    {
        root.AddDocument("UI/Inspector/Toolbar.xml", size: null, ToolbarDistance);
        root.Add(new DocumentInteractable { ShowAction = RigControls.ShowToolbar(), StartHidden = true });
        // Has to match the distance given to AddDocument, which set the panel's scale.
        root.Add(new ToolbarDocument { PinDistance = ToolbarDistance });
        root.Add<BlockedByMessages>();
        root.Add<ToolbarStacking>();
    });

    /// <summary>
    /// Message is still null when this property is initialised, hence the exclamation mark; the
    /// recipe reads it later. The same goes for Backdrop in Message.
    /// </summary>
    public static Template Messages { get; } = new("Messages", root => root.Add(new MessageManager
    {
        DocumentTemplate = Message!,
        Messages = new MessageTemplates
        {
            Connecting = MessageMarkup("Connecting"),
            ConnectingFailed = MessageMarkup("ConnectingFailed"),
            ConnectingLocalFailed = MessageMarkup("ConnectingLocalFailed"),
            ConnectingInfo = MessageMarkup("ConnectingInfo"),
            Quit = MessageMarkup("Quit"),
            LeaveSession = MessageMarkup("LeaveSession"),
            LocationName = MessageMarkup("LocationName"),
            Disconnect = MessageMarkup("Disconnect"),
            Microphone = MessageMarkup("Microphone"),
            LoadingScene = MessageMarkup("LoadingScene"),
            OutOfBoxExperience = MessageMarkup("Wizard"),
            RenderingIssue = MessageMarkup("RenderingIssue"),
        },
    }));

    /// <summary>What the program starts with, in the order in which it is made.</summary>
    public static IReadOnlyList<Template> AtStart =>
        [Navbar, Library, Keyboard, Toolbar, IssueTemplates.PhotoDocument];

    /// <summary>It floats a little high, to leave the keyboard room below.</summary>
    private static Template Message { get; } = new("Message", root =>
    {
        var document = root.AddDocument("UI/Messages/Message.xml", new(520, 580), MessageDistance, queue: MessageQueue);
        var interactable = root.Add(new DocumentInteractable { ShowWhenPhotoModeOff = true });
        // Raises the message by 50 * 1.6 / 600 = 0.13 m.
        interactable.FollowHead(MessageDistance, rise: 50);
        root.Add(new DocumentHider { Document = document, Interactable = interactable });
        root.Add(new MessageBackground { Document = document, MessageSphereTemplate = Backdrop! });
    });

    private static Template Backdrop { get; } = new("Message backdrop", root =>
    {
        // Seen from its middle, the sphere is nearer than the message at 1.6 m, so depth cannot
        // put the message in front; the queues do. Being double-sided, it shows from within.
        const float Radius = 1;
        var material = Material.Unlit(
            Color.FromRgb(0x0A0D14, 0.62f), Keywords.Transparent, Keywords.OnTop, Keywords.DoubleSided);
        material.Queue = BackdropQueue;
        root.Layer = Layers.UI;
        root.AddMesh(new MeshBuilder().Sphere(Radius).Build("Message backdrop"), material).CastsShadows = false;
    });

    /// <summary>
    /// The name must match a file in that folder; OutOfBoxExperience is the one message whose file,
    /// Wizard, is called something else.
    /// </summary>
    private static MarkupTemplate MessageMarkup(string name) => MarkupTemplate.Load($"UI/Messages/{name}.xml");
}
