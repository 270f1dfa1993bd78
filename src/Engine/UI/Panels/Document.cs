using Engine.Graphics;

namespace Engine.UI;

/// <summary>Shows markup in a panel of its own: over the screen, or in a texture for a surface in the world.</summary>
public sealed class Document : Component
{
    private Panel? _panel;
    private Element? _root;

    /// <summary>Instantiated into <see cref="Root"/>; without it the root starts empty.</summary>
    public MarkupTemplate? Markup { get; init; }

    /// <summary>Styles the whole panel, menus that pop up included.</summary>
    public StyleSheet? Theme { get; init; }

    /// <summary>Whether the panel covers the window and takes its mouse and keyboard.</summary>
    public bool IsOnScreen { get; init; }

    /// <summary>On screen, a document of higher order lies on top.</summary>
    public int Order { get; init; }

    /// <summary>Pixels per point; on screen, times the display's own density.</summary>
    public float Scale { get; init; } = 1;

    /// <summary>
    /// Off screen, the size in points of the first target texture; null leaves the panel without one.
    /// </summary>
    public Vector2? Size { get; init; }

    /// <summary>Made on first use, so that other components may ask for it whenever they wake.</summary>
    public Panel Panel => _panel ??= CreatePanel();

    /// <summary>Holds the markup and fills the panel.</summary>
    public Element Root => _root ?? CreateRoot();

    /// <summary>Destroyed with the document, if the document still paints into it then.</summary>
    public Texture2D? TargetTexture
    {
        get => Panel.TargetTexture;
        set => Panel.TargetTexture = value;
    }

    protected override void OnAwake() => _ = Root;

    protected override void OnEnable()
    {
        Panel.Root.IsDisplayed = true;
        if (IsOnScreen)
        {
            ScreenDocuments.Add(this);
        }
    }

    protected override void OnDisable()
    {
        Panel.Root.IsDisplayed = false;
        ScreenDocuments.Remove(this);
    }

    protected override void OnDestroy()
    {
        _panel?.TargetTexture?.Destroy();
        _panel?.Dispose();
    }

    private Panel CreatePanel()
    {
        var panel = new Panel { Document = this, Scale = Scale, Root = { IsDisplayed = Enabled } };
        if (Theme is not null)
        {
            panel.Root.AddStyleSheet(Theme);
        }

        if (Size * Scale is { } pixels)
        {
            panel.TargetTexture = Panel.CreateTexture((int)MathF.Round(pixels.X), (int)MathF.Round(pixels.Y));
        }

        return panel;
    }

    private Element CreateRoot()
    {
        _root = new Element { IsPickable = false, Style = { FlexGrow = 1 } };
        Markup?.InstantiateInto(_root);
        return Panel.Root.Add(_root);
    }
}
