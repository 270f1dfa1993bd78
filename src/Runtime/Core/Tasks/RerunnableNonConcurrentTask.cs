using Engine;

namespace Runtime.Utils;

/// <summary>A job that never overlaps itself: requests during a run or its cool-down become one more run.</summary>
/// <param name="seconds">The cool-down after each run, in game time.</param>
public sealed class RerunnableNonConcurrentTask(float seconds, Func<Task> task)
{
    private bool _isRunning;
    private bool _runAgainAfterCompletion;

    public RerunnableNonConcurrentTask(float seconds, Action action)
        : this(seconds, () =>
        {
            action();
            return Task.CompletedTask;
        })
    {
    }

    /// <summary>Requests a run; when idle, the job begins within this call.</summary>
    public void Queue()
    {
        _runAgainAfterCompletion = true;
        if (!_isRunning)
        {
            RunAsync().PrintExceptionsOnFaulted();
        }
    }

    private async Task RunAsync()
    {
        _isRunning = true;
        try
        {
            while (_runAgainAfterCompletion)
            {
                _runAgainAfterCompletion = false;
                await task();
                await Wait.Seconds(seconds);
            }
        }
        finally
        {
            _isRunning = false;
        }
    }
}
