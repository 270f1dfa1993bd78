namespace Engine.UI;

/// <summary>One entry of a box-shadow.</summary>
internal readonly record struct Shadow(Vector2 Offset, float Blur, float Spread, Color Color, bool IsInset);
