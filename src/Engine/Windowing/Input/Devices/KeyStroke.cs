namespace Engine.Windowing;

/// <summary>A key going down or repeating, with the modifiers that were held at that moment.</summary>
public readonly record struct KeyStroke(Key Key, bool Shift = false, bool Control = false, bool Alt = false);
