namespace Engine.Graphics;

/// <summary>There is no graphics device, or none can be opened. The message is one line for the user.</summary>
public sealed class GraphicsUnavailableException(string message) : Exception(message);
