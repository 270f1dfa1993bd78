using System.Diagnostics.CodeAnalysis;

namespace Mirendo.SharedUI.IconLabelButton;

/// <summary>A button with a caption and an icon texture that follows the pointer.</summary>
public sealed class IconLabelButton : Button
{
    private readonly Image _icon = new Image { Name = "icon", IsDisplayed = false }.WithClass("ilb-icon");
    private readonly Label _label = new Label { Name = "label", IsDisplayed = false }.WithClass("ilb-label");
    private ButtonSize _size = ButtonSize.Medium;
    private ButtonVersion _version;
    private Texture2D? _iconDefault;
    private Texture2D? _iconHover;
    private Texture2D? _iconActive;
    private Texture2D? _iconDisabled;

    public IconLabelButton()
    {
        AddClass("icon-label-button");
        var content = new Element { Name = "content" }.WithClass("ilb-content");
        content.WithChildren(_icon, _label);
        Add(content);
        RefreshModifiers();

        // Being disabled through an ancestor is no change of the button's own states, but it restyles the button.
        On<StyleResolvedEvent>(_ => UpdateIconForCurrentState());
    }

    public enum ButtonSize
    {
        Small,
        Medium,
        Large,
    }

    public enum ButtonVersion
    {
        Desktop,
        Menu,
    }

    [AllowNull]
    public override string Text
    {
        get => _label.Text;
        set => SetProperty(
            _label.Text, value, text => _label.Text = text, () => _label.IsDisplayed = !string.IsNullOrEmpty(value));
    }

    public ButtonSize Size { get => _size; set => SetProperty(ref _size, value, RefreshModifiers); }

    public ButtonVersion Version { get => _version; set => SetProperty(ref _version, value, RefreshModifiers); }

    /// <summary>The icon at rest. Without it the button shows no icon in any state.</summary>
    public Texture2D? IconDefault
    {
        get => _iconDefault;
        set => SetProperty(ref _iconDefault, value, () =>
        {
            UpdateIconForCurrentState();
            _icon.IsDisplayed = _icon.Style.BackgroundImage is not null;
        });
    }

    public Texture2D? IconHover
    {
        get => _iconHover;
        set => SetProperty(ref _iconHover, value, UpdateIconForCurrentState);
    }

    public Texture2D? IconActive
    {
        get => _iconActive;
        set => SetProperty(ref _iconActive, value, UpdateIconForCurrentState);
    }

    public Texture2D? IconDisabled
    {
        get => _iconDisabled;
        set => SetProperty(ref _iconDisabled, value, UpdateIconForCurrentState);
    }

    protected override void OnPressedChanged() => UpdateIconForCurrentState();

    // Hover and checked restyle nothing in a panel whose sheets do not select them, yet they change the icon.
    protected override void OnStatesChanged(PseudoStates changed) => UpdateIconForCurrentState();

    private void RefreshModifiers()
    {
        this.SwapClassList("icon-label-button--size-", _size, lowerCase: true);
        this.SwapClassList("icon-label-button--version-", _version, lowerCase: true);
    }

    private void UpdateIconForCurrentState() => SetIcon(this switch
    {
        { IsEnabledInHierarchy: false } => _iconDisabled ?? _iconDefault,
        { IsChecked: true } or { IsPressed: true, IconActive: not null } => _iconActive,
        _ when States.HasFlag(PseudoStates.Hover) => _iconHover ?? _iconDefault,
        _ => _iconDefault,
    });

    private void SetIcon(Texture2D? texture) => _icon.Style.BackgroundImage = texture;
}
