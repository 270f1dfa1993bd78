namespace Engine.UI;

public partial class Element
{
    // Replaced, never changed, so that a handler may add and remove handlers.
    private Handler[] _handlers = [];
    private List<ScheduledAction>? _scheduled;

    /// <summary>Whether a press on the element, or the Tab key, gives it the focus.</summary>
    public bool IsFocusable { get; set; }

    /// <summary>A part that takes the focus in this element's place, as the input of a field does.</summary>
    public Element? FocusDelegate { get; set; }

    public bool HasFocus => Panel?.FocusedElement == this;

    public bool HasFocusWithin => Contains(Panel?.FocusedElement);

    /// <summary>Calls back for events of that type that are aimed at this element or pass through it.</summary>
    public void On<T>(Action<T> handler, EventPhase phase = EventPhase.BubbleUp)
        where T : ElementEvent => _handlers = [.. _handlers, new Handler<T>(handler, phase)];

    public void Off<T>(Action<T> handler, EventPhase phase = EventPhase.BubbleUp)
        where T : ElementEvent =>
        _handlers = Array.FindAll(_handlers, other => !other.Equals(new Handler<T>(handler, phase)));

    /// <summary>
    /// Delivers an event at once: down from the root to this element, then up again. It needs no panel.
    /// A handler that fails is logged, and the event goes on.
    /// </summary>
    public void Send(ElementEvent e)
    {
        e.Target = this;
        e.IsPropagationStopped = false;
        Deliver(e, this);
    }

    public void Focus() => Panel?.Focus.MoveTo(this);

    /// <summary>Gives up the focus, if it lies on or in this element.</summary>
    public void Blur()
    {
        if (HasFocusWithin)
        {
            Panel!.Focus.MoveTo(null);
        }
    }

    /// <summary>Aims that pointer's events at this element until it is released or its button comes up.</summary>
    public void CapturePointer(int pointerId) => Panel?.Pointers.Capture(pointerId, this);

    public void ReleasePointer(int pointerId)
    {
        if (HasPointerCapture(pointerId))
        {
            Panel!.Pointers.Capture(pointerId, null);
        }
    }

    public bool HasPointerCapture(int pointerId) => Panel?.Pointers.CaptorOf(pointerId) == this;

    /// <summary>
    /// Runs an action in an update of the element's panel; the time counts only from when it is in one.
    /// </summary>
    /// <param name="delay">Seconds until the first run; 0 is the next update.</param>
    /// <param name="interval">Seconds between further runs; null runs once.</param>
    public ScheduledAction Schedule(Action action, double delay = 0, double? interval = null)
    {
        var scheduled = new ScheduledAction(this, action, delay, interval);
        (_scheduled ??= []).Add(scheduled);
        Panel?.Scheduler.Add(scheduled);
        return scheduled;
    }

    internal void Unschedule(ScheduledAction scheduled) => _scheduled?.Remove(scheduled);

    internal bool Handles<T>()
        where T : ElementEvent => Array.Exists(_handlers, static handler => handler is Handler<T>);

    // The path is fixed beforehand, since a handler may move the target.
    private static void Deliver(ElementEvent e, Element target)
    {
        var path = ElementPath.Rent(target, includeAncestors: e.TricklesDown);
        for (var i = path.Count - 1; i >= 0; i--)
        {
            path[i].Invoke(e, EventPhase.TrickleDown);
        }

        for (var i = 0; i < (e.Bubbles ? path.Count : 1); i++)
        {
            path[i].Invoke(e, EventPhase.BubbleUp);
        }

        ElementPath.Return(path);
    }

    private void Invoke(ElementEvent e, EventPhase phase)
    {
        if (_handlers.Length == 0 || e.IsPropagationStopped || (!e.ReachesDisabled && !IsEnabledInHierarchy))
        {
            return;
        }

        foreach (var handler in _handlers)
        {
            try
            {
                if (handler.Phase == phase)
                {
                    e.CurrentTarget = this;
                    handler.Offer(e);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private abstract record Handler(EventPhase Phase)
    {
        public abstract void Offer(ElementEvent e);
    }

    private sealed record Handler<T>(Action<T> Callback, EventPhase Phase) : Handler(Phase)
        where T : ElementEvent
    {
        public override void Offer(ElementEvent e)
        {
            if (e is T wanted)
            {
                Callback(wanted);
            }
        }
    }
}
