using System.Diagnostics.CodeAnalysis;

namespace Mirendo.SharedUI.DualImageButton;

using Mirendo.SharedUI.MaterialSymbol;

/// <summary>The general button: a caption between two optional icons, each a texture or a symbol.</summary>
public class DualImageButton : Button
{
    private readonly Image _leftImage = new Image { Name = "left-icon" }.WithClass("dib-left");
    private readonly Image _rightImage = new Image { Name = "right-icon" }.WithClass("dib-right");
    private readonly MaterialSymbol _leftSymbol = new MaterialSymbol { Name = "left-symbol" }.WithClass("dib-left");
    private readonly MaterialSymbol _rightSymbol = new MaterialSymbol { Name = "right-symbol" }.WithClass("dib-right");
    private readonly Label _label = new Label { Name = "center-label" }.WithClass("dib-label");
    private ButtonSize _size = ButtonSize.Medium;
    private ButtonTone _tone;
    private ButtonRole _role;
    private bool _isFullWidth;
    private string? _leftIconCodePoint;
    private string? _rightIconCodePoint;
    private string? _leftActiveIconCodePoint;
    private string? _rightActiveIconCodePoint;

    public DualImageButton()
    {
        AddClass("dual-image-button");
        var content = new Element { Name = "content", IsPickable = false }.WithClass("dib-content");
        content.WithChildren(_leftImage, _leftSymbol, _label, _rightSymbol, _rightImage);
        Add(content);
        RefreshModifiers();
        RefreshContent();
        RefreshSymbols();
    }

    public enum ButtonSize
    {
        Small,
        Medium,
        Large,
    }

    public enum ButtonTone
    {
        Primary,
        Secondary,
        Tertiary,
        Positive,
        Negative,
        Navigation,
    }

    public enum ButtonRole
    {
        Default,
        Bottom,
        BottomSecondary,
    }

    [AllowNull]
    public override string Text
    {
        get => _label.Text;
        set => SetProperty(_label.Text, value, text => _label.Text = text, RefreshContent);
    }

    public ButtonSize Size { get => _size; set => SetProperty(ref _size, value, RefreshModifiers); }

    public ButtonTone Tone { get => _tone; set => SetProperty(ref _tone, value, RefreshModifiers); }

    public ButtonRole Role { get => _role; set => SetProperty(ref _role, value, RefreshModifiers); }

    public bool IsFullWidth { get => _isFullWidth; set => SetProperty(ref _isFullWidth, value, RefreshModifiers); }

    public Texture? LeftIconImage
    {
        get => _leftImage.Texture;
        set => SetProperty(_leftImage.Texture, value, texture => _leftImage.Texture = texture, RefreshContent);
    }

    public Texture? RightIconImage
    {
        get => _rightImage.Texture;
        set => SetProperty(_rightImage.Texture, value, texture => _rightImage.Texture = texture, RefreshContent);
    }

    public string? LeftIconCodePoint
    {
        get => _leftIconCodePoint;
        set => SetProperty(ref _leftIconCodePoint, value, RefreshSymbols);
    }

    /// <summary>Takes the place of the left symbol while the button is held down.</summary>
    public string? LeftActiveIconCodePoint
    {
        get => _leftActiveIconCodePoint;
        set => SetProperty(ref _leftActiveIconCodePoint, value, RefreshSymbols);
    }

    public string? RightIconCodePoint
    {
        get => _rightIconCodePoint;
        set => SetProperty(ref _rightIconCodePoint, value, RefreshSymbols);
    }

    /// <summary>Takes the place of the right symbol while the button is held down.</summary>
    public string? RightActiveIconCodePoint
    {
        get => _rightActiveIconCodePoint;
        set => SetProperty(ref _rightActiveIconCodePoint, value, RefreshSymbols);
    }

    protected override void OnPressedChanged() => RefreshSymbols();

    private static void ApplySymbol(MaterialSymbol symbol, string? activeCodePoint, string? codePoint)
    {
        var shown = string.IsNullOrWhiteSpace(activeCodePoint) ? codePoint : activeCodePoint;
        symbol.IsDisplayed = !string.IsNullOrWhiteSpace(shown);
        if (symbol.IsDisplayed)
        {
            symbol.CodePoint = shown;
        }
    }

    private void RefreshModifiers()
    {
        this.SwapClassList("dual-image-button--size-", _size, lowerCase: true);
        this.SwapClassList("dual-image-button--tone-", _tone, lowerCase: true);
        this.SwapClassList("dual-image-button--role-", _role, lowerCase: true);
        var isAtBottom = _role is ButtonRole.Bottom or ButtonRole.BottomSecondary;
        SetClass("dual-image-button--is-fullwidth", _isFullWidth || isAtBottom);
    }

    private void RefreshContent()
    {
        _leftImage.IsDisplayed = _leftImage.Texture is not null;
        _rightImage.IsDisplayed = _rightImage.Texture is not null;
        _label.SetClass("hide-label", string.IsNullOrWhiteSpace(_label.Text));
    }

    private void RefreshSymbols()
    {
        ApplySymbol(_leftSymbol, IsPressed ? _leftActiveIconCodePoint : null, _leftIconCodePoint);
        ApplySymbol(_rightSymbol, IsPressed ? _rightActiveIconCodePoint : null, _rightIconCodePoint);
    }
}
