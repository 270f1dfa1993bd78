using Engine.Networking;
using Engine.UI;
using Runtime.Data;
using Runtime.Portal;

namespace Runtime.SharedUI;

/// <summary>The data source of the navigation bar: its width, the user's address, and the quit prompts.</summary>
public sealed class NavbarSource
{
    private const float ExtendedWidth = 180;
    private const float CollapsedWidth = 60;
    private const float TransitionSeconds = 0.4f;

    private Element? _navbar;
    private Element _email = null!;
    private List<Label> _labels = [];
    private ScheduledAction? _reveal;
    private bool _quitApplication;

    public NavbarSource()
    {
        Initialized.Add(SetUp);
        Deinitialized.Add(TearDown);
        QuitClicked.Add(() => OnWantsToQuit());
    }

    public Signal<Element> Initialized { get; } = new();

    public Signal Deinitialized { get; } = new();

    public Signal QuitClicked { get; } = new();

    public bool Extended
    {
        get => GameSettings.NavbarExtended;
        set
        {
            if (value != Extended)
            {
                GameSettings.NavbarExtended = value;
                SetExtended(value);
            }
        }
    }

    /// <summary>Turns a request to quit into a prompt, and agrees once the user has. A session is left first.</summary>
    public bool OnWantsToQuit()
    {
        if (QuitManager.SkipQuitPrompt)
        {
            return true;
        }

        if (NetworkManager.Instance is { IsConnectedClient: true } network)
        {
            MessageManager.Current.ShowLeave(() => network.Shutdown());
        }
        else
        {
            MessageManager.Current.ShowQuit(Quit, stay: () => _quitApplication = false);
        }

        return _quitApplication;
    }

    private static void Animate(Element element, string property) =>
        (element.Style.TransitionProperty, element.Style.TransitionDuration) = (property, TransitionSeconds);

    private void Quit()
    {
        _quitApplication = true;
        QuitManager.Quit(0);
    }

    private void SetUp(Element root)
    {
        var nav = root.Get("Nav");
        (_navbar, _email, _quitApplication) = (root, root.Get("Email"), false);
        _labels = [.. nav.Children[0].FindAll<Label>("center-label")];
        root.Style.FlexGrow = 0;
        SetExtended(Extended);

        // The first width and opacity are not to be seen arriving.
        foreach (var child in nav.Children)
        {
            child.Style.Opacity = 0;
        }

        root.Panel?.UpdateLayout();
        Animate(root, "width");
        foreach (var child in nav.Children)
        {
            Animate(child, "opacity");
        }

        QuitManager.WantsToQuit += OnWantsToQuit;
        PortalSession.UserChanged += OnUserChanged;
        OnUserChanged();
    }

    private void TearDown()
    {
        _reveal?.Cancel();
        QuitManager.WantsToQuit -= OnWantsToQuit;
        PortalSession.UserChanged -= OnUserChanged;
    }

    private void SetExtended(bool isExtended)
    {
        if (_navbar is null)
        {
            return;
        }

        _navbar.Style.Width = isExtended ? ExtendedWidth : CollapsedWidth;
        _reveal?.Cancel();
        if (isExtended)
        {
            _reveal = _navbar.Schedule(() => ShowTexts(true), TransitionSeconds);
        }
        else
        {
            ShowTexts(false);
        }
    }

    private void ShowTexts(bool areShown)
    {
        _email.IsDisplayed = areShown;
        _labels.ForEach(label => label.IsDisplayed = areShown && !string.IsNullOrWhiteSpace(label.Text));
    }

    private void OnUserChanged()
    {
        var label = _email.Get<Label>();
        if (PortalSession.Instance?.User is { } user)
        {
            label.ClearBinding(nameof(Label.Text));
            label.Text = user.Email;
        }
        else
        {
            label.SetBinding(nameof(Label.Text), new LocalizedString("MainMenu", "unauthenticated"));
        }
    }
}
