namespace Engine.UI;

/// <summary>An entry of a string table with values for its variables; it reads in the selected language.</summary>
public sealed class LocalizedString(string table, string key, params (string Name, object? Value)[] variables)
{
    public string Table => table;

    public string Key => key;

    public override string ToString() => Localization.Get(table, key, variables);
}
