namespace Engine.UI;

/// <summary>A sign from the symbol font that belongs to a base element, such as a tick or an arrow.</summary>
internal sealed class Glyph : TextElement
{
    public const string Tick = "\ue5ca";
    public const string ArrowDown = "\ue5cf";
    public const string Information = "\ue88e";
    public const string Warning = "\ue002";
    public const string Error = "\ue000";

    public Glyph(string sign)
    {
        AddClass("glyph");
        Style.FontFamily = FontFamily.Symbols;
        IsPickable = false;
        Text = sign;
    }
}
