namespace Window.Tests;

/// <summary>An edge of something as the eye sees it, in pixels from the window's top left.</summary>
internal readonly record struct ScreenEdge(string Name, Vector2 From, Vector2 To);
