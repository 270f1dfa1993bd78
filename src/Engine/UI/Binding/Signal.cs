namespace Engine.UI;

/// <summary>An event of a data source that markup may raise, which it cannot do with a C# event.</summary>
public sealed class Signal
{
    private Action? _listeners;

    public void Add(Action listener) => _listeners += listener;

    public void Remove(Action listener) => _listeners -= listener;

    public void Raise() => _listeners?.Invoke();
}
