/*
 * Checks that the event managers raise the App events in frame order, and that ending the engine
 * removes the handlers.
 */
using Engine;
using Harness;
using Utils;

namespace Runtime.Tests.Core;

public sealed class EventHubTests
{
    [Fact]
    public void EventsComeInOrderAndAreGoneAfterQuitting()
    {
        var calls = new List<string>();
        using (var engine = new TestEngine())
        {
            var hub = new SceneObject("hub");
            hub.Add<EventManager>();
            hub.Add<PhysicsEventManager>();
            // Handlers are added in the reverse of the expected order, so the result cannot come
            // from the order of subscription.
            App.LastUpdate += () => calls.Add("last");
            App.LateUpdate += () => calls.Add("late");
            App.Update += () => calls.Add("update");
            App.EarlyUpdate += () => calls.Add("early");
            App.FixedUpdate += () => calls.Add("fixed");
            TimeSince stopwatch = 5;
            // One step of 0.04 seconds holds two fixed updates and one frame, and moves the
            // stopwatch from 5 to 5.04.
            engine.Step(secondsEach: 0.04);
            Assert.Equal(5.04f, stopwatch, 1e-4f);
        }

        Assert.Equal(["fixed", "fixed", "early", "update", "late", "last"], calls);
        Assert.Equal(0, App.EarlyUpdateLength + App.UpdateLength + App.LateUpdateLength + App.LastUpdateLength);
        Assert.Null(App.FixedUpdateDelegates);
    }
}
