namespace Engine.UI;

/// <summary>The value of a field changed.</summary>
public sealed class ChangeEvent<T>(T previousValue, T newValue) : ElementEvent
{
    public T PreviousValue { get; } = previousValue;

    public T NewValue { get; } = newValue;
}
