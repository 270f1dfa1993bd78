namespace Window.Tests;

/// <summary>The rectangle around a document's quad in the window.</summary>
/// <param name="Min">The top left, in pixels from the window's top left.</param>
/// <param name="IsInFront">Whether all of it lies in front of the eye; else the rectangle means nothing.</param>
internal readonly record struct SeenDocument(string Name, Vector2 Min, Vector2 Max, bool IsInFront);
