namespace Engine.UI;

/// <summary>A mistake in a style sheet or in markup, with the place where it stands.</summary>
public sealed class SourceException(string file, int line, string problem, Exception? cause = null)
    : Exception($"{file}:{line}: {problem}", cause);
