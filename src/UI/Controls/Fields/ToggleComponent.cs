namespace Mirendo.SharedUI.ToggleComponent;

using Mirendo.SharedUI.MaterialSymbol;

/// <summary>A switch: a track with a sliding handle or, given an icon for each state, that icon.</summary>
public sealed class ToggleComponent : Toggle
{
    private const float SlideSeconds = 0.25f;

    private readonly Element _handleElement = new Element().WithClass("toggle-component__handle");
    private readonly Element _iconElement = new Element().WithClass("toggle-component__icon");
    private readonly MaterialSymbol _iconSymbol = new MaterialSymbol().WithClass("toggle-component__symbol");
    private ToggleSize _size;
    private Texture2D? _checkedIconTexture;
    private Texture2D? _uncheckedIconTexture;
    private string? _checkedIconSymbol;
    private string? _uncheckedIconSymbol;
    private bool _fillCheckedIcon;

    public ToggleComponent()
    {
        AddClass("toggle-component");
        var track = new Element().WithClass("toggle-component__track");
        track.Add(_handleElement);
        _iconElement.Add(_iconSymbol);
        Input.Clear();
        Input.WithChildren(track, _iconElement);
        RefreshSize();
        RefreshModeAndIcon();
        InitAnimation();
    }

    public enum ToggleSize
    {
        Medium,
        Large,
    }

    public ToggleSize Size { get => _size; set => SetProperty(ref _size, value, RefreshSize); }

    public Texture2D? CheckedIconTexture
    {
        get => _checkedIconTexture;
        set => SetProperty(ref _checkedIconTexture, value, RefreshModeAndIcon);
    }

    public Texture2D? UncheckedIconTexture
    {
        get => _uncheckedIconTexture;
        set => SetProperty(ref _uncheckedIconTexture, value, RefreshModeAndIcon);
    }

    public string? CheckedIconCodePoint
    {
        get => _checkedIconSymbol;
        set => SetProperty(ref _checkedIconSymbol, value, RefreshModeAndIcon);
    }

    public string? UncheckedIconCodePoint
    {
        get => _uncheckedIconSymbol;
        set => SetProperty(ref _uncheckedIconSymbol, value, RefreshModeAndIcon);
    }

    public bool FillCheckedIcon
    {
        get => _fillCheckedIcon;
        set => SetProperty(ref _fillCheckedIcon, value, RefreshModeAndIcon);
    }

    public override void SetValueWithoutNotify(bool value)
    {
        base.SetValueWithoutNotify(value);
        RefreshModeAndIcon();
    }

    private void RefreshSize() => this.SwapClassList("toggle-component--size-", _size, lowerCase: true);

    private void RefreshModeAndIcon()
    {
        var hasTextures = _checkedIconTexture is not null && _uncheckedIconTexture is not null;
        var hasSymbols =
            !string.IsNullOrWhiteSpace(_checkedIconSymbol) && !string.IsNullOrWhiteSpace(_uncheckedIconSymbol);
        SetClass("toggle-component--default", !hasTextures && !hasSymbols);
        SetClass("toggle-component--icon", hasTextures || hasSymbols);

        // The symbol keeps its last code point, which must not show through a texture.
        _iconSymbol.IsDisplayed = hasSymbols;
        if (hasSymbols)
        {
            _iconElement.Style.BackgroundImage = null;
            _iconSymbol.SetClass(MaterialSymbol.FillClass, Value && _fillCheckedIcon);
            _iconSymbol.CodePoint = Value ? _checkedIconSymbol : _uncheckedIconSymbol;
        }
        else if (hasTextures)
        {
            _iconElement.Style.BackgroundImage = Value ? _checkedIconTexture : _uncheckedIconTexture;
        }
    }

    // A toggle that starts out checked must not be seen sliding into place.
    private async void InitAnimation()
    {
        try
        {
            await Wait.NextFrame();
            _handleElement.Style.TransitionProperty = "margin-left";
            _handleElement.Style.TransitionDuration = SlideSeconds;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
