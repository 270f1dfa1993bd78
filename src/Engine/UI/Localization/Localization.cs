using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The interface's languages and texts. A table is the merged JSON files of its folder under "Strings".
/// </summary>
public static class Localization
{
    private const string Folder = "Strings";

    private static readonly Locale British = new("en-GB");
    private static readonly Locale American = new("en-US", British);
    private static readonly Locale German = new("de", British);
    private static readonly HashSet<(string Table, string Key)> ReportedAsMissing = [];
    private static Dictionary<string, StringTable>? _tables;
    private static Locale _selected = LocaleOfSystem();

    static Localization() => FrameLoop.Resetting += Reset;

    public static event Action<Locale>? SelectedLocaleChanged;

    /// <summary>en-GB, en-US and de, in this order, on which stored settings rely.</summary>
    public static IReadOnlyList<Locale> Locales { get; } = [British, American, German];

    /// <summary>The language in use; at first that of the system, where it is offered.</summary>
    public static Locale SelectedLocale
    {
        get => _selected;
        set
        {
            if (_selected != value)
            {
                _selected = value;
                SelectedLocaleChanged?.Invoke(value);
            }
        }
    }

    public static IReadOnlyCollection<StringTable> Tables => LoadedTables.Values;

    private static Dictionary<string, StringTable> LoadedTables => _tables ??= ReadTables();

    /// <summary>Reads the tables now instead of at their first use. They hold every language at once.</summary>
    public static void LoadTables() => _ = LoadedTables;

    /// <summary>Adds a table that does not come from the content files, or replaces the one of its name.</summary>
    public static void AddTable(StringTable table) => LoadedTables[table.Name] = table;

    public static bool Contains(string table, string key) =>
        LoadedTables.GetValueOrDefault(table)?.Contains(key) ?? false;

    /// <summary>An entry in the selected language. A missing one is logged, once, and reads as its key.</summary>
    public static string Get(string table, string key, params ReadOnlySpan<(string Name, object? Value)> variables)
    {
        if (LoadedTables.GetValueOrDefault(table)?.Find(key, _selected) is { } text)
        {
            return TextVariables.Fill(text, variables, _selected.Culture);
        }

        if (ReportedAsMissing.Add((table, key)))
        {
            Log.Error($"The string table \"{table}\" has no entry \"{key}\".");
        }

        return key;
    }

    private static Dictionary<string, StringTable> ReadTables()
    {
        var tables = new Dictionary<string, StringTable>();
        if (!Directory.Exists(ContentFiles.PathOf(Folder)))
        {
            return tables;
        }

        foreach (var path in ContentFiles.List(Folder, "*.json"))
        {
            var name = Path.GetFileName(Path.GetDirectoryName(path))!;
            tables.TryAdd(name, new StringTable(name));
            tables[name].Merge(ContentFiles.ReadText(path), path);
        }

        return tables;
    }

    private static Locale LocaleOfSystem() => CultureInfo.CurrentUICulture switch
    {
        { TwoLetterISOLanguageName: "de" } => German,
        { Name: "en-GB" } => British,
        _ => American,
    };

    private static void Reset()
    {
        _tables = null;
        _selected = LocaleOfSystem();
        SelectedLocaleChanged = null;
        ReportedAsMissing.Clear();
    }
}
