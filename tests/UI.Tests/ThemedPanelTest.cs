using Engine.UI;
using Harness;
using Mirendo.SharedUI;

namespace UI.Tests;

/// <summary>The base of tests that drive controls on a panel with the shipped theme, in British English.</summary>
public abstract class ThemedPanelTest : IDisposable
{
    protected ThemedPanelTest(int width = 400, int height = 400)
    {
        Localization.SelectedLocale = Localization.Locales[0];
        Panel = new TestPanel(Engine, width, height);
        Panel.Root.AddStyleSheet(Theme.Sheet);
    }

    protected TestEngine Engine { get; } = new();

    protected TestPanel Panel { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The tags become the lines of "test.xml", from the first on.</summary>
    protected static MarkupTemplate Parse(string tags) =>
        MarkupTemplate.Parse($"""<Markup uses="UI.Controls">{tags}</Markup>""", "test.xml");

    /// <summary>Shows markup, and returns its first element of a type.</summary>
    protected T Show<T>(string tags, object? dataSource = null)
        where T : Element
    {
        var root = Parse(tags).Instantiate();
        root.DataSource = dataSource;
        return Panel.Show(root).Get<T>();
    }

    /// <summary>The values of the change events that reach the root from now on.</summary>
    protected List<T> RecordChanges<T>()
    {
        var values = new List<T>();
        Panel.Root.On<ChangeEvent<T>>(change => values.Add(change.NewValue));
        return values;
    }
}
