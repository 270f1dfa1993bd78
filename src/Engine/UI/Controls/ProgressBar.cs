/*
 * Keeps a value and its end as given and turns their ratio into the width of the fill, which
 * Refresh works out at construction and for the two setters.
 */
namespace Engine.UI;

/// <summary>A bar that fills as a value goes from zero to its end.</summary>
public sealed class ProgressBar : Element
{
    private readonly Element _fill = new Element().WithClass("progress-bar__fill");
    private readonly Label _title = new Label { IsDisplayed = false }.WithClass("progress-bar__title");
    private float _value;
    private float _highValue = 1;

    public ProgressBar()
    {
        AddClass("progress-bar");
        Add(_title);
        Add(new Element().WithClass("progress-bar__track").WithChildren(_fill));
        Refresh();
    }

    public string Title
    {
        get => _title.Text;
        // The last callback reads Title back, so the label shows only while it has text.
        set => SetProperty(Title, value, text => _title.Text = text, () => _title.IsDisplayed = Title.Length > 0);
    }

    public float HighValue { get => _highValue; set => SetProperty(ref _highValue, value, Refresh); }

    public float Value { get => _value; set => SetProperty(ref _value, value, Refresh); }

    /// <summary>
    /// Only the ratio is clamped: 3 of 4 gives 75%, 5 of 4 gives 100%. An end of zero or less gives
    /// 0 without dividing.
    /// </summary>
    private void Refresh() =>
        _fill.Style.Width = Length.Percent(_highValue > 0 ? float.Clamp01(_value / _highValue) * 100 : 0);
}
