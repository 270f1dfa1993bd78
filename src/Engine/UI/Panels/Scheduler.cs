namespace Engine.UI;

/// <summary>Runs the scheduled actions of the elements in one panel.</summary>
internal sealed class Scheduler(Panel panel)
{
    private readonly List<ScheduledAction> _actions = [];

    public void Add(ScheduledAction action)
    {
        action.Restart();
        if (!_actions.Contains(action))
        {
            _actions.Add(action);
        }
    }

    /// <summary>What an action schedules waits for the next update.</summary>
    public void RunDue()
    {
        var count = _actions.Count;
        for (var i = 0; i < count; i++)
        {
            if (_actions[i].Element.Panel == panel)
            {
                _actions[i].RunIfDue();
            }
        }

        for (var i = _actions.Count - 1; i >= 0; i--)
        {
            if (!_actions[i].IsActive || _actions[i].Element.Panel != panel)
            {
                _actions.RemoveAt(i);
            }
        }
    }
}
