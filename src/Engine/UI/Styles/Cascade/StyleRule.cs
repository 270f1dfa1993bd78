namespace Engine.UI;

/// <summary>A selector with its declarations, and its place in its sheet.</summary>
internal sealed record StyleRule(Selector Selector, Declaration[] Declarations, int Order)
{
    public Declaration[] Variables { get; } = Array.FindAll(Declarations, declaration => declaration.IsVariable);
}
