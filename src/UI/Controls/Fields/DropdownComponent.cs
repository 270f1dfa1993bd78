/*
 * Extends a dropdown with an icon, given as a texture or as a symbol's code point, and with a tone
 * expressed as a style class. The icon setters end in RefreshIcon, which hides whichever element
 * has nothing to show; with both set, both appear, the image first. The constructor applies the
 * same refreshes once, so that the defaults take effect before any setter runs.
 */
namespace Mirendo.SharedUI.DropdownComponent;

using Mirendo.SharedUI.MaterialSymbol;

/// <summary>A dropdown with an optional icon before its value, and a tone that its open menu shares.</summary>
public sealed class DropdownComponent : Dropdown
{
    private const string IconClass = "dropdown-component-icon";

    private readonly Image _image = new Image { IsPickable = false }.WithClass(IconClass);
    private readonly MaterialSymbol _symbol = new MaterialSymbol { IsPickable = false }.WithClass(IconClass);
    private DropdownTone _tone;

    public DropdownComponent()
    {
        AddClass("dropdown-component");
        Input.Insert(0, _image);
        Input.Insert(1, _symbol);
        RefreshIcon();
        ApplyDropdownStyle(this);
    }

    public enum DropdownTone
    {
        Primary,
        Secondary,
        Tertiary,
    }

    public Texture2D? IconTexture
    {
        get => _image.Texture as Texture2D;
        set => SetProperty(IconTexture, value, texture => _image.Texture = texture, RefreshIcon);
    }

    public string? IconCodePoint
    {
        get => _symbol.CodePoint;
        set => SetProperty(_symbol.CodePoint, value, codePoint => _symbol.CodePoint = codePoint, RefreshIcon);
    }

    public DropdownTone Tone { get => _tone; set => SetProperty(ref _tone, value, () => ApplyDropdownStyle(this)); }

    /// <summary>
    /// The setter of Tone restyles just the dropdown, so the menu gets its tone class here, when it
    /// opens.
    /// </summary>
    protected override void OnMenuOpened(Element menu) => ApplyDropdownStyle(menu);

    private void ApplyDropdownStyle(Element element) =>
        element.SwapClassList("dropdown-component__", _tone, lowerCase: false);

    private void RefreshIcon()
    {
        _image.IsDisplayed = _image.Texture is not null;
        _symbol.IsDisplayed = _symbol.HasCodePoint;
    }
}
