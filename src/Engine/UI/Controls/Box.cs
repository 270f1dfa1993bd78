namespace Engine.UI;

/// <summary>A plain container that themes set off from its surroundings.</summary>
public sealed class Box : Element
{
    public Box() => AddClass("box");
}
