/*
 * Checks how texts are looked up, filled with variables and merged from several files, and then
 * inspects the shipped tables. No panel is needed, so each test just creates a TestEngine and
 * disposes of it at the end. Its log receives the complaints about missing or conflicting entries.
 */
using Engine.UI;
using Harness;

namespace UI.Tests.Strings;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, "Colour of {unknown}: 1.5 m")]
    [InlineData(1, "Colour of {unknown}: 1.5 m")]
    [InlineData(2, "1,5 m: Farbe von {unknown}")]
    public void VariablesAreFilledInTheCultureOfTheSelectedLocale(int locale, string expected)
    {
        // The table has texts for en-GB and de only, so the locale at index 1 must fall back to
        // the British one.
        var table = new StringTable("Test");
        table.Merge(
            """{ "a": { "en-GB": "Colour of {name}: {size:0.0} m", "de": "{size:0.0} m: Farbe von {name}" } }""",
            "a.json");
        Localization.AddTable(table);
        Localization.SelectedLocale = Localization.Locales[locale];

        // Variables are matched by name, not by order. A value that itself looks like a variable
        // stays as it is, and 1.54 is rounded to one decimal in the format of the locale.
        Assert.Equal(expected, new LocalizedString("Test", "a", ("size", 1.54f), ("name", "{unknown}")).ToString());
    }

    [Fact]
    public void AMissingEntryReadsAsItsKeyAndIsLoggedOnce()
    {
        Assert.Equal("absent", Localization.Get("MainMenu", "absent"));
        // Asks again only to show that the second miss adds nothing to the log.
        Localization.Get("MainMenu", "absent");

        _engine.Log.Expect("no entry \"absent\"");
        Assert.Equal(1, _engine.Log.Count("no entry"));
    }

    [Fact]
    public void FaultyFilesAreNamed()
    {
        var table = new StringTable("Test");
        table.Merge("""{ "a": { "de": "eins" }, "b": { "de": "zwei" } }""", "first.json");
        // Repeating "a" with the same text is allowed; only "b" differs and is reported with both
        // file names.
        table.Merge("""{ "a": { "de": "eins" }, "b": { "de": "drei" } }""", "second.json");

        _engine.Log.Expect("second.json: \"b\" already has other texts in first.json");
        Assert.StartsWith(
            "bad.json:2:", Assert.Throws<InvalidDataException>(() => table.Merge("{\n 1 }", "bad.json")).Message);
    }

    [Fact]
    public void EveryShippedEntryHasEnglishAndGermanWithTheSameVariables()
    {
        var (british, german) = (Localization.Locales[0], Localization.Locales[2]);

        Assert.NotEmpty(Localization.Tables);
        // FindOwn reveals a text missing in the language itself, while Find yields the text used
        // for each locale. More than one distinct set of variables means that some translation
        // lacks or adds one.
        Assert.Empty(
            from table in Localization.Tables
            from key in table.Keys
            where string.IsNullOrWhiteSpace(table.FindOwn(key, british))
                || string.IsNullOrWhiteSpace(table.FindOwn(key, german))
                || Localization.Locales.DistinctBy(locale => VariablesOf(table.Find(key, locale)!)).Count() > 1
            select $"{table.Name}/{key}");
    }

    /// <summary>
    /// Sorting makes the result independent of word order: "{size} {name}" and "{name} {size}" both
    /// give "name,size".
    /// </summary>
    private static string VariablesOf(string text) => string.Join(',', TextVariables.NamesIn(text).Order());
}
