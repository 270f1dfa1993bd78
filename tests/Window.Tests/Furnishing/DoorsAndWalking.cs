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

    /// <summary>Takes the door by its handle, and draws the cursor slowly to where the handle stands at that share.</summary>
    public static void DragHandle(this User user, string door, float share, Func<bool> isDone)
    {
        user.LookAt(user.Get(() => HandleOf(door)));
        user.DragDoor(door, user.Get(() => HandleOf(door)), share, isDone);
    }

    /// <summary>
    /// Takes the door at a point of its leaf that is in view, and draws the cursor slowly to where that point stands at
    /// that share.
    /// </summary>
    public static void DragDoor(this User user, string door, Vector3 grip, float share, Func<bool> isDone)
    {
        const int RestMilliseconds = 2000;
        const float StepPixels = 15;
        const int StepMilliseconds = 400;

        var onTheLeaf = user.Get(() => DoorNamed(door).Transform.InverseTransformPoint(grip));
        user.PointAt(() => Sight.Of(grip, DoorNamed(door)));
        user.Press();
        user.WaitUntil(() => IsHeld(DoorNamed(door)));

        // As a person does: rests on the press, then creeps a few pixels at a time towards where the point would show
        // at that share.
        Thread.Sleep(RestMilliseconds);
        var target = user.Get(() => OpenedPointOf(door, onTheLeaf, share));
        var start = user.Get(() => Sight.Cursor);
        var stroke = user.Get(() => Sight.Of(target)).Pixel - start;
        for (var moved = 0f; moved < stroke.Length();)
        {
            moved = MathF.Min(moved + StepPixels, stroke.Length());
            user.MoveCursorTo(start + (stroke.Normalized * moved));
            Thread.Sleep(StepMilliseconds);
        }

        user.WaitUntil(isDone);
        user.Release();
        user.WaitUntil(() => !IsHeld(DoorNamed(door)));
    }
}
