namespace Engine.UI;

/// <summary>Reusable lists of an element and its ancestors; several are in use when a handler sends an event.</summary>
internal static class ElementPath
{
    private static readonly Stack<List<Element>> Spare = [];

    public static List<Element> Rent(Element? start, bool includeAncestors = true)
    {
        var path = Spare.TryPop(out var spare) ? spare : [];
        for (var element = start; element is not null; element = includeAncestors ? element.VisualParent : null)
        {
            path.Add(element);
        }

        return path;
    }

    public static void Return(List<Element> path)
    {
        path.Clear();
        Spare.Push(path);
    }
}
