namespace Engine.UI;

/// <summary>
/// An entry of a string table with values for its variables. It reads in the selected language and, as a binding,
/// follows it. A variable whose value is a <see cref="DataBinding"/> then follows the element's data source.
/// </summary>
public sealed class LocalizedString(string table, string key, params (string Name, object? Value)[] variables) : Binding
{
    public string Table => table;

    public string Key => key;

    internal ReadOnlySpan<(string Name, object? Value)> Variables => variables;

    public override string ToString() => Localization.Get(table, key, variables);

    internal override BindingLink Link(Element element, MemberPath target) => new LocalizedLink(this, element, target);
}
