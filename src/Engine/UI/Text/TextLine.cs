namespace Engine.UI;

/// <summary>A run of characters on one line, without the break or the spaces at which the line wrapped.</summary>
internal readonly record struct TextLine(int Start, int End);
