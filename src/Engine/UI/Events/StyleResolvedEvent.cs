namespace Engine.UI;

/// <summary>
/// The element's style was worked out anew, as after a change of class, of a state that a sheet of its panel selects,
/// or of anything that it inherits. What must follow every change of state overrides <see cref="Element.OnStatesChanged"/>.
/// </summary>
public sealed class StyleResolvedEvent : ElementEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
