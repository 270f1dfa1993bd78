namespace Engine.UI;

/// <summary>A text for the user to read.</summary>
public class Label : TextElement
{
    public const string ClassName = "label";

    public Label() => AddClass(ClassName);

    public Label(string? text)
        : this() => base.Text = text;
}
