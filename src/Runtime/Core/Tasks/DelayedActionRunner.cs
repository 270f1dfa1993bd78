using Engine;

namespace Runtime.Utils;

/// <summary>Runs an action once: after a delay in game time, or earlier when asked to.</summary>
public sealed class DelayedActionRunner
{
    private readonly Action _action;
    private bool _didRunAction;

    public DelayedActionRunner(Action action, float waitTime)
    {
        _action = action;
        RunAfterAsync(waitTime).PrintExceptionsOnFaulted();
    }

    public void RunActionIfNotDoneYet()
    {
        if (!_didRunAction)
        {
            _didRunAction = true;
            _action();
        }
    }

    private async Task RunAfterAsync(float waitTime)
    {
        await Wait.Seconds(waitTime);
        RunActionIfNotDoneYet();
    }
}
