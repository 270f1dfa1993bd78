namespace Engine.UI;

/// <summary>
/// Adjusts how markup sets a property. Without it, every public settable property of an element is an attribute
/// under its name in kebab case, applied in the order of declaration, base classes first.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InMarkupAttribute : Attribute
{
    /// <summary>Another name for the attribute.</summary>
    public string? Name { get; init; }

    /// <summary>For a value that depends on others, as a slider's does on its range.</summary>
    public bool IsAppliedLast { get; init; }
}
