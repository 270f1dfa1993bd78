using Engine.UI;

namespace Harness;

/// <summary>Pictures of a document for a person to look at, and the checks that need no person.</summary>
public static class MenuPictures
{
    private const float Tolerance = 0.02f;

    /// <summary>
    /// Writes "Pictures/name.CODE.png" beside the test program for English and German, and fails if a text is cut
    /// off in either. What is scrolled out of view is checked too.
    /// </summary>
    public static void SavePictures(this TestEngine engine, Document document, string name)
    {
        var selected = Localization.SelectedLocale;
        var cut = new List<string>();
        foreach (var locale in Localization.Locales.Where(locale => locale.Code is "en-GB" or "de"))
        {
            Localization.SelectedLocale = locale;
            engine.Advance(0.5);
            new TestPanel(engine, document.Panel).SavePng($"{name}.{locale.Code}");
            cut.AddRange(document.Root.FindAll<TextElement>().Where(IsCutOff).Select(text => $"\"{text.Text}\""));
        }

        Localization.SelectedLocale = selected;
        if (!document.Root.IsDisplayed)
        {
            throw new InvalidOperationException($"The picture {name} is blank: its document is not displayed.");
        }

        if (cut.Count > 0)
        {
            throw new InvalidOperationException($"Cut off in {name}: {string.Join(", ", cut)}");
        }
    }

    // The texts of fields scroll, and single lines are meant to end in an ellipsis.
    private static bool IsCutOff(TextElement text)
    {
        if (text is not { Text.Length: > 0, Layout.Height: > 0, Parts.Count: 0 }
            || text.HasClass("text-field__text")
            || text.HasClass("single-line"))
        {
            return false;
        }

        var room = text.ContentRect.Size + new Vector2(Tolerance);
        var wraps = text.ComputedStyle.WhiteSpace is WhiteSpace.Normal or WhiteSpace.PreWrap;
        var needed = text.MeasureText(text.Text, wraps ? room.X : float.PositiveInfinity);
        return needed.X > room.X || needed.Y > room.Y || text.PanelBounds.Max.X > text.Panel!.Size.X;
    }
}
