using Engine.UI;

namespace Runtime.Utils;

/// <summary>The names of what ships with the program are stored and sent in English, and shown translated.</summary>
public static class BuiltInNames
{
    private const string Table = "BuiltIn";

    /// <summary>Any other name stays as it is.</summary>
    public static string Translate(string name) =>
        Localization.Contains(Table, name) ? Localization.Get(Table, name) : name;
}
