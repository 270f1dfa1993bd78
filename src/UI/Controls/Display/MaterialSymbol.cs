using System.Globalization;
using System.Text;

namespace Mirendo.SharedUI.MaterialSymbol;

/// <summary>One glyph of the rounded symbol font.</summary>
public sealed class MaterialSymbol : Element
{
    /// <summary>The class that selects the filled form of the glyph.</summary>
    public const string FillClass = "material-symbols-rounded--fill";

    private readonly TextElement _textElement = new() { IsPickable = false };
    private string? _codePoint;

    public MaterialSymbol()
    {
        AddClass("material-symbols-rounded");
        Add(_textElement);
    }

    /// <summary>Four hexadecimal digits, such as "e86c"; anything else shows nothing.</summary>
    public string? CodePoint
    {
        get => _codePoint;
        set
        {
            var isNumber = int.TryParse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var number);
            _textElement.Text = isNumber && Rune.TryCreate(number, out var glyph) ? glyph.ToString() : "";
            _codePoint = value;
            NotifyPropertyChanged();
        }
    }

    public bool HasCodePoint => !string.IsNullOrWhiteSpace(_codePoint);
}
