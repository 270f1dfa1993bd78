/*
 * Checks the order in which a change of IClickable.Selection unfocuses, focuses and raises
 * SelectionChanged, and what happens when a selected object is destroyed. Each Thing writes to the
 * same list as the event handler, so one list shows the order of all calls.
 */
using Engine;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.Tests.Core;

public sealed class SelectionTests
{
    [Fact]
    public void TheSelectionMovesFocusAndEndsWithItsOwnObjectOnly()
    {
        using var engine = new TestEngine();
        IClickable.OnBeforeSceneLoaded();
        var calls = new List<string>();
        var (a, b) = (new SceneObject("a").Add(new Thing(calls)), new SceneObject("b").Add(new Thing(calls)));
        IClickable.SelectionChanged +=
            (previous, next) => calls.Add($"{previous?.OwnerComponent.Name}>{next?.OwnerComponent.Name}");

        IClickable.Selection = a;
        IClickable.Selection = a;
        IClickable.Selection = b;
        a.SceneObject.DestroyImmediately();
        Assert.Same(b, IClickable.Selection);
        // Destroy takes effect during the following step, unlike DestroyImmediately above.
        b.SceneObject.Destroy();
        engine.Step();

        // Selecting a twice adds nothing, nor does destroying a once b is selected. The end of b
        // raises the event but does not call Unfocus.
        Assert.Equal(["focus a", ">a", "unfocus a", "focus b", "a>b", "b>"], calls);
    }

    private sealed class Thing(List<string> calls) : Component, IClickable
    {
        public Destination Destination { get; } = new();

        public bool AllowRotation => true;

        public bool AdaptScale => true;

        public Component OwnerComponent => this;

        public void Focus() => calls.Add($"focus {Name}");

        public void Unfocus() => calls.Add($"unfocus {Name}");
    }
}
