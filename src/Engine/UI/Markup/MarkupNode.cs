namespace Engine.UI;

/// <summary>A tag whose names have been resolved: how to create its element, set it up and fill it.</summary>
internal sealed class MarkupNode(Func<Element> create)
{
    public List<(SourceLocation Location, Action<Element> Apply)> Settings { get; } = [];

    public List<MarkupNode> Children { get; } = [];

    public Element Build()
    {
        var element = create();
        Fill(element);
        return element;
    }

    public void Fill(Element element)
    {
        foreach (var (location, apply) in Settings)
        {
            try
            {
                apply(element);
            }
            catch (Exception exception) when (exception is not SourceException)
            {
                throw location.Error(exception.Message, exception);
            }
        }

        foreach (var child in Children)
        {
            element.Add(child.Build());
        }
    }
}
