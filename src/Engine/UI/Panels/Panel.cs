using Engine.Graphics;
using Engine.Windowing;

namespace Engine.UI;

/// <summary>
/// A surface that holds a tree of elements. Each frame it styles, lays out and paints what has changed, and nothing
/// else. Its coordinates are points from the top left.
/// </summary>
public sealed class Panel : IDisposable
{
    // Geometry handlers may ask for another layout; two that undo each other must not hang the frame.
    private const int MostLayoutPasses = 8;

    private static Panel[] _all = [];

    private readonly Transitions _transitions = new();
    private readonly StyleResolver _styles;
    private readonly FlexLayout _layout = new();
    private readonly Painter _painter = new();
    private bool _isSettling;

    static Panel()
    {
        FrameLoop.Subscribe(FramePhase.Interface, UpdateAll);
        FrameLoop.Resetting += () => Array.ForEach(_all, panel => panel.Dispose());
    }

    public Panel()
    {
        _styles = new StyleResolver(_transitions);
        (Pointers, Focus, Scheduler) = (new Pointers(this), new FocusTracker(this), new Scheduler(this));
        Root.AttachTo(this);
        _all = [.. _all, this];
    }

    /// <summary>Raised each frame, before anything is styled.</summary>
    public event Action? Updating;

    /// <summary>Raised after the target texture has changed.</summary>
    public event Action? Painted;

    /// <summary>
    /// Fills the panel and is ":root" to style sheets. What is added to it last, such as a menu, lies on top.
    /// </summary>
    public Element Root { get; } = new() { IsPickable = false };

    /// <summary>Where pointer input goes in.</summary>
    public Pointers Pointers { get; }

    /// <summary>The component that owns the panel, if one does.</summary>
    public Document? Document { get; internal init; }

    public Element? FocusedElement => Focus.Focused;

    /// <summary>Pixels per point.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>
    /// What the panel paints into, made by <see cref="CreateTexture"/>; without one it only lays out.
    /// </summary>
    public Texture2D? TargetTexture { get; set; }

    /// <summary>In points: that of the target texture while there is one, else as set.</summary>
    public Vector2 Size
    {
        get => TargetTexture is { } texture ? new Vector2(texture.Width, texture.Height) / Scale : field;
        set;
    }

    /// <summary>
    /// Whether the panel paints into its target texture. Whoever stops showing the texture may pause it, since a
    /// whole panel painted for nobody costs a frame; what changed meanwhile is painted as soon as it resumes.
    /// </summary>
    public bool IsPainting { get; set; } = true;

    /// <summary>How often the panel was laid out.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>How many pixels were painted, over all frames.</summary>
    public long PaintedPixels { get; private set; }

    /// <summary>Whether the focus lies in something that takes typed text.</summary>
    public bool WantsText
    {
        get
        {
            var element = FocusedElement;
            while (element?.Handles<TextInputEvent>() == false)
            {
                element = element.VisualParent;
            }

            return element is not null;
        }
    }

    internal FocusTracker Focus { get; }

    /// <summary>The states that the style sheets of this panel select.</summary>
    internal PseudoStates SelectedStates => _styles.SelectedStates;

    internal Scheduler Scheduler { get; }

    /// <summary>
    /// A texture that a panel can paint into. It gets premultiplied sRGB bytes, and is not marked as sRGB.
    /// </summary>
    public static Texture2D CreateTexture(int width, int height, bool hasMips = false) =>
        new(width, height, TextureFormat.Rgba32, hasMips, isSrgb: false) { Wrap = TextureWrap.Clamp };

    /// <summary>The topmost pickable element at a position, or null.</summary>
    public Element? Pick(Vector2 position) => Root.Pick(position);

    /// <summary>
    /// Sends a key to the focused element. Unless a handler stops it, Tab moves the focus and Enter submits.
    /// Returns whether a handler stopped it, so that nothing else acts on the key.
    /// </summary>
    public bool PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        var e = new KeyDownEvent { Key = key, Modifiers = modifiers };
        (FocusedElement ?? Root).Send(e);
        if (key == Key.Tab && !e.IsPropagationStopped)
        {
            Focus.Step(modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1);
        }
        else if (key == Key.Enter && !e.IsPropagationStopped)
        {
            FocusedElement?.Send(new SubmitEvent());
        }

        return e.IsPropagationStopped;
    }

    /// <inheritdoc cref="PressKey(Key, KeyModifiers)"/>
    public bool PressKey(KeyStroke stroke) =>
        PressKey(stroke.Key, ScreenDocuments.Modifiers(stroke.Shift, stroke.Control, stroke.Alt));

    public void EnterText(string text) => FocusedElement?.Send(new TextInputEvent { Text = text });

    /// <summary>Brings styles and boxes up to date now, for code that cannot wait for the frame's own update.</summary>
    public void UpdateLayout()
    {
        if (_isSettling)
        {
            return;
        }

        _isSettling = true;
        try
        {
            for (var pass = 0; pass < MostLayoutPasses && IsUnsettled(); pass++)
            {
                Settle();
            }
        }
        finally
        {
            _isSettling = false;
        }
    }

    public void Dispose()
    {
        _all = Array.FindAll(_all, panel => panel != this);
        Root.Detach();
        _painter.Dispose();
        TargetTexture = null;
    }

    /// <summary>Lets go of an element that is leaving.</summary>
    internal void Forget(Element element)
    {
        if (element.HasFocus)
        {
            Focus.MoveTo(null);
        }

        Pointers.Forget(element);
        _transitions.StopAll(element);
        _painter.Erase(element);
        element.Layout = default;
    }

    private static void UpdateAll()
    {
        foreach (var panel in _all)
        {
            try
            {
                panel.Update();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private void Update()
    {
        Scheduler.RunDue();
        Callbacks.InvokeEach(Updating);
        _transitions.Advance();
        UpdateLayout();
        if (IsPainting && TargetTexture is { IsDestroyed: false } texture
            && _painter.Paint(Root, texture, Scale) is > 0 and var pixels)
        {
            PaintedPixels += pixels;
            Painted?.Invoke();
        }
    }

    private bool IsUnsettled() =>
        (Root.Staleness & (Staleness.AnyStyle | Staleness.Layout)) != 0 || Root.Layout.Size != Size;

    private void Settle()
    {
        _styles.Update(Root);
        if ((Root.Staleness & Staleness.Layout) != 0 || Root.Layout.Size != Size)
        {
            LayoutCount++;
            _layout.Update(Root, Size);
        }

        Focus.Validate();
        Pointers.RefreshHover();
    }
}
