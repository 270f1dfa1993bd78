namespace Window.Tests;

/// <summary>Where the cursor has to go to reach something.</summary>
/// <param name="Pixel">From the window's top left.</param>
/// <param name="IsReached">Whether the cursor is on it already, with nothing in the way.</param>
/// <param name="Notches">It is scrolled out of view, and the wheel has to be turned; positive is down.</param>
internal readonly record struct Aim(Vector2 Pixel, bool IsReached, int Notches = 0);
