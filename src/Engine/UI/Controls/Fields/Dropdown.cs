namespace Engine.UI;

/// <summary>Shows one text out of several, and a menu of all of them when it is activated.</summary>
public class Dropdown : Field<string>
{
    private readonly Label _text = new Label().WithClass("dropdown__text");
    private string[] _choices = [];
    private int _index = -1;
    private DropdownMenu? _menu;

    public Dropdown()
        : base("dropdown", "")
    {
        Input.WithChildren(_text, new Glyph(Glyph.ArrowDown).WithClass("dropdown__arrow"));
        this.OnActivated(OpenMenu);
        On<DetachedEvent>(_ => _menu?.Close());
    }

    /// <summary>Copied when set; in markup, separated by commas. The value stays as it is.</summary>
    public IReadOnlyList<string> Choices
    {
        get => _choices;
        set
        {
            _choices = [.. value ?? []];
            _menu?.Close();
            SetValueWithoutNotify(Value);
            RefreshBinding(nameof(Index));
        }
    }

    /// <summary>The place of the value among the choices, or -1. It tells apart choices that read the same.</summary>
    [InMarkup(IsAppliedLast = true)]
    public int Index
    {
        get => _index;
        set
        {
            var (previousIndex, previous) = (_index, Value);
            SetIndexWithoutNotify(value);
            if (_index != previousIndex || Value != previous)
            {
                AnnounceChange(previous);
            }
        }
    }

    public void SetIndexWithoutNotify(int index)
    {
        var choice = _choices.ElementAtOrDefault(index);
        _index = index;
        SetValueWithoutNotify(choice ?? "");
    }

    public override void SetValueWithoutNotify(string value)
    {
        base.SetValueWithoutNotify(value ?? "");
        _text.Text = Value;
        if (_choices.ElementAtOrDefault(_index) != Value)
        {
            _index = Array.IndexOf(_choices, Value);
        }
    }

    protected override void AnnounceChange(string previous)
    {
        NotifyPropertyChanged(nameof(Index));
        base.AnnounceChange(previous);
    }

    /// <summary>The menu lies at the root of the panel, out of reach of selectors that start at the dropdown.</summary>
    protected virtual void OnMenuOpened(Element menu)
    {
    }

    private void OpenMenu()
    {
        if (Panel is not null && _choices.Length > 0 && _menu?.Panel is null)
        {
            _menu = new DropdownMenu(this);
            _menu.Open(Panel);
            OnMenuOpened(_menu);
        }
    }
}
