namespace Engine.UI;

/// <summary>
/// Binds to a public member of the element's data source, or to a path of them such as "Header.Title".
/// </summary>
public sealed class DataBinding(string path, BindingMode mode = BindingMode.OneWay) : Binding
{
    public string Path => path;

    public BindingMode Mode => mode;

    /// <summary>Whether a Boolean is inverted on its way.</summary>
    public bool IsNegated { get; init; }

    /// <summary>The .NET format with which a number or a date becomes text.</summary>
    public string? Format { get; init; }

    internal override BindingLink Link(Element element, MemberPath target) => new DataLink(this, element, target);
}
