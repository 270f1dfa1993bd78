namespace Engine.UI;

/// <summary>Work that an element has put off or repeats. It rests while the element is in no panel.</summary>
public sealed class ScheduledAction
{
    private readonly Action _action;
    private readonly double _delay;
    private readonly double? _interval;
    private double _due;

    internal ScheduledAction(Element element, Action action, double delay, double? interval) =>
        (Element, _action, _delay, _interval) = (element, action, delay, interval);

    /// <summary>False once it was cancelled or has had its only run.</summary>
    public bool IsActive { get; private set; } = true;

    internal Element Element { get; }

    public void Cancel()
    {
        IsActive = false;
        Element.Unschedule(this);
    }

    internal void Restart() => _due = Clock.RealTime + _delay;

    internal void RunIfDue()
    {
        if (!IsActive || Clock.RealTime < _due)
        {
            return;
        }

        if (_interval is { } interval)
        {
            _due = Clock.RealTime + interval;
        }
        else
        {
            Cancel();
        }

        Callbacks.Invoke(_action);
    }
}
