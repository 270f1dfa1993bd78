/*
 * Checks the helpers that rerun, log and delay work, using the engine's clock in place of real
 * waiting.
 */
using Engine;
using Harness;
using Runtime.Utils;

namespace Runtime.Tests.Core;

public sealed class TaskUtilityTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void RequestsDuringTheCoolDownBecomeOneRunAfterIt()
    {
        var runs = 0;
        var job = new RerunnableNonConcurrentTask(3, () => runs++);
        // The first request runs at once and starts the 3 second cool-down; the next two merge
        // into one run when it ends.
        job.Queue();
        job.Queue();
        job.Queue();
        _engine.Advance(2.9);
        Assert.Equal(1, runs);

        _engine.Advance(10);
        Assert.Equal(2, runs);
        job.Queue();
        Assert.Equal(3, runs);
    }

    [Fact]
    public void AFailingJobIsLoggedAndCanBeQueuedAgain()
    {
        var job = new RerunnableNonConcurrentTask(3, () => Task.FromException(new IOException("disk")));
        job.Queue();
        job.Queue();

        _engine.Log.Allow("disk");
        // Both requests ran with no time passing between them, so a failed run does not make the
        // next one wait.
        Assert.Equal(2, _engine.Log.Count("disk"));
    }

    [Fact]
    public void OnlyTheRealFailuresOfAnAggregateAreLogged()
    {
        AsyncUtils.PrintException(new AggregateException(
            new TaskCanceledException(),
            new IOException("fault a"),
            new AggregateException(new IOException("fault b"))));
        Wait.Seconds(1, new CancellationToken(canceled: true)).PrintExceptionsOnFaulted();

        _engine.Log.Allow("fault");
        // Cancellations are left out, both inside the aggregate and as a task of their own, and
        // the nested aggregate is unpacked.
        Assert.Equal(["IOException: fault a", "IOException: fault b"], _engine.Log.Messages.Select(m => m.Text));
    }

    [Fact]
    public void ADelayedActionRunsOnceWhetherEarlyOrOnTime()
    {
        var (early, onTime) = (0, 0);
        new DelayedActionRunner(() => early++, 1).RunActionIfNotDoneYet();
        _ = new DelayedActionRunner(() => onTime++, 1);
        Assert.Equal((1, 0), (early, onTime));

        _engine.Advance(2);
        // The time for the early action has now passed as well, yet its count stays at 1.
        Assert.Equal((1, 1), (early, onTime));
    }
}
