namespace Mirendo.SharedUI;

/// <summary>Operations on elements that the controls and the pages share.</summary>
public static class VisualElementExtensions
{
    /// <summary>
    /// Of the classes made of the prefix and a name of the enumeration, leaves only that of the value.
    /// </summary>
    public static void SwapClassList<T>(this Element element, string prefix, T value, bool lowerCase)
        where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            var name = prefix + candidate;
            element.SetClass(lowerCase ? name.ToLowerInvariant() : name, candidate.Equals(value));
        }
    }

    /// <summary>Inserts the element into the anchor's parent, directly after the anchor.</summary>
    public static void InsertAfterElement(this Element element, Element anchor)
    {
        var parent = anchor.Parent ?? throw new ArgumentException("The anchor has no parent.", nameof(anchor));
        parent.Insert(parent.IndexOf(anchor) + 1, element);
    }

    /// <summary>Sets the inline background picture. Null shows none, even where a style sheet gives one.</summary>
    internal static void ShowBackground(this Element element, Texture2D? texture)
    {
        element.Style.Set("background-image: none");
        if (texture is not null)
        {
            element.Style.BackgroundImage = texture;
        }
    }
}
