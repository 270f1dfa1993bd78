using Engine;
using Engine.Windowing;
using Engine.Xr;
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>What a user does with the keys and the mouse to walk about the apartment and to pull its doors.</summary>
internal static class DoorsAndWalking
{
    private static Vector3 Eye => XrOrigin.Current!.Head.Position;

    /// <summary>Faces the point and holds the key for walking forward for long enough to have got there.</summary>
    public static void Walk(this User user, Vector3 towards)
    {
        const int Milliseconds = 2500;

        user.LookAt(towards with { Y = user.Get(() => Eye.Y) });
        user.Press(Key.W);
        Thread.Sleep(Milliseconds);
        user.Release(Key.W);
    }

    /// <summary>Takes the door by its handle, and draws the cursor to where the handle stands at that share.</summary>
    public static void DragHandle(this User user, string door, float share, Func<bool> isDone)
    {
        var handle = user.Get(() => HandleOf(door));
        user.LookAt(handle);
        user.PointAt(() => Sight.Of(handle, DoorNamed(door)));
        user.Press();
        user.WaitUntil(() => IsHeld(DoorNamed(door)));
        var target = user.Get(() => OpenedHandleOf(door, share));
        user.PointAt(target);
        user.WaitUntil(isDone);
        user.Release();
        user.WaitUntil(() => !IsHeld(DoorNamed(door)));
    }
}
