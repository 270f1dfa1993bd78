namespace Engine.UI;

/// <summary>Says where a property of an element gets its value. One binding can serve any number of elements.</summary>
public abstract class Binding
{
    private protected Binding()
    {
    }

    /// <summary>The file and line that declared the binding, for error messages.</summary>
    internal SourceLocation? Location { get; init; }

    internal abstract BindingLink Link(Element element, MemberPath target);
}
