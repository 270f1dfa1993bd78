namespace Mirendo.SharedUI.ListCell;

using Mirendo.SharedUI.MaterialSymbol;

/// <summary>One row of a list: an icon, two lines of text, and the cell's children at the right or below.</summary>
public sealed class ListCell : Element
{
    private readonly Element _row = new Element { Name = "row" }.WithClass("list-cell__row");
    private readonly Image _icon = new Image { Name = "icon" }.WithClass("list-cell__icon");
    private readonly MaterialSymbol _symbol = new MaterialSymbol { Name = "symbol" }.WithClass("list-cell__icon");
    private readonly Element _text = new Element { Name = "text" }.WithClass("list-cell__text");
    private readonly Element _right = new Element { Name = "right" }.WithClass("list-cell__right");

    private readonly Label _primary = new Label { Name = "primary" }
        .WithClass("list-cell__primary", "text-component--body1", "text-component--primary", "text-component");

    private readonly Label _secondary = new Label { Name = "secondary" }
        .WithClass("list-cell__secondary", "text-component--body2", "text-component--secondary", "text-component");

    private Texture2D? _leftIcon;
    private string? _primaryText;
    private string? _secondaryText;
    private bool _isFilled;
    private bool _isSelected;
    private bool _extrasBelow;
    private RightAlignment _rightAlignment = RightAlignment.Right;
    private bool _useLargeLeftIcon;

    public ListCell()
    {
        AddClass("list-cell");
        AddPart(_row).WithChildren(_icon, _symbol, _text.WithChildren(_primary, _secondary));
        RefreshIcon();
        RefreshTexts();
        PlaceExtras();
        RefreshAlignment();
        _right.On<GeometryChangedEvent>(_ => SpaceExtras());
    }

    public enum RightAlignment
    {
        Left,
        Center,
        Right,
    }

    public override Element ContentContainer => _right;

    public Texture2D? LeftIcon { get => _leftIcon; set => SetProperty(ref _leftIcon, value, RefreshIcon); }

    public string? LeftIconCodePoint
    {
        get => _symbol.CodePoint;
        set => SetProperty(_symbol.CodePoint, value, codePoint => _symbol.CodePoint = codePoint, RefreshIcon);
    }

    public string? PrimaryText { get => _primaryText; set => SetProperty(ref _primaryText, value, RefreshTexts); }

    public string? SecondaryText { get => _secondaryText; set => SetProperty(ref _secondaryText, value, RefreshTexts); }

    public bool IsFilled { get => _isFilled; set => SetProperty(ref _isFilled, value, RefreshStates); }

    public bool IsSelected { get => _isSelected; set => SetProperty(ref _isSelected, value, RefreshStates); }

    /// <summary>Puts the children under the texts instead of beside them.</summary>
    public bool ExtrasBelow { get => _extrasBelow; set => SetProperty(ref _extrasBelow, value, PlaceExtras); }

    public RightAlignment AlignRightContent
    {
        get => _rightAlignment;
        set => SetProperty(ref _rightAlignment, value, RefreshAlignment);
    }

    public bool UseLargeLeftIcon
    {
        get => _useLargeLeftIcon;
        set => SetProperty(ref _useLargeLeftIcon, value, RefreshIcon);
    }

    private void RefreshIcon()
    {
        _icon.Style.BackgroundImage = _leftIcon;
        _icon.IsDisplayed = _leftIcon is not null;
        _icon.SetClass("list-cell__icon--small", !_useLargeLeftIcon);
        _icon.SetClass("list-cell__icon--large", _useLargeLeftIcon);
        _symbol.IsDisplayed = _symbol.HasCodePoint;

        var hasIcon = _icon.IsDisplayed || _symbol.IsDisplayed;
        SetClass("has-icon", hasIcon);
        SetClass("no-icon", !hasIcon);
    }

    private void RefreshTexts()
    {
        (_primary.Text, _secondary.Text) = (_primaryText, _secondaryText);
        _text.IsDisplayed = _primary.Text.Length > 0 || _secondary.Text.Length > 0;
    }

    private void RefreshStates()
    {
        SetClass("is-filled", _isFilled);
        SetClass("is-selected", _isSelected);
    }

    private void RefreshAlignment() =>
        _right.SwapClassList("list-cell__right--align-", _rightAlignment, lowerCase: true);

    private void PlaceExtras()
    {
        SetClass("list-cell--extras-below", _extrasBelow);
        (_extrasBelow ? _text : _row).Add(_right);
        SpaceExtras();
    }

    private void SpaceExtras()
    {
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].SetClass("is-spaced-sibling", i > 0);
        }
    }
}
