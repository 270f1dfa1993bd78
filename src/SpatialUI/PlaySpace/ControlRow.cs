using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>Some keys and what they do, in the user's language.</summary>
public sealed class ControlRow : Element
{
    private const string Table = "Controls";

    private readonly Element _caps = new Element().WithClass("control-row__keys");
    private readonly Label _action = new Label().WithClass("control-row__action");

    public ControlRow() => this.WithClass("control-row").WithChildren(_caps, _action);

    /// <summary>The entry of the string table that says what the keys do.</summary>
    public string Action
    {
        get;
        set => _action.SetBinding(nameof(Label.Text), new LocalizedString(Table, field = value));
    } = "";

    /// <summary>Each is a letter, or an entry of the string table.</summary>
    public IReadOnlyList<string> Keys
    {
        get;
        set
        {
            field = value;
            _caps.Clear();
            foreach (var key in value)
            {
                var cap = _caps.Add(new Label { Text = key }.WithClass("key-cap"));
                if (key.Length > 1)
                {
                    cap.SetBinding(nameof(Label.Text), new LocalizedString(Table, key));
                }
            }
        }
    } = [];
}
