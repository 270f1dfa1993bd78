/*
 * Checks how the cursor manager settles rival requests for the cursor and how a confined cursor
 * wraps round the screen. View and Gizmo serve merely as two owners of requests; SetVisibility,
 * Position and Delta are the manager's own static members.
 */
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.Player;
using static Runtime.Player.CursorManager;

namespace Runtime.Tests.Player.FlatView;

public sealed class CursorManagerTests : FlatViewRig
{
    [Fact]
    public void TheNewestRequestWinsAndTheOthersComeBackAsItGoes()
    {
        // The result tells whether the cursor is visible after the call, whoever's request decides
        // it.
        Assert.False(SetVisibility(View, State.Locked));
        Assert.False(SetVisibility(Gizmo, State.Confined));
        Assert.Equal(CursorLock.Confined, Mouse.CursorLock);

        // None withdraws the gizmo's request, and the view's older lock applies again; while
        // locked, the movement below yields no Delta.
        Assert.False(SetVisibility(Gizmo, State.None));
        User.MoveMouseBy(5, 5);
        Assert.Equal((CursorLock.Locked, false, Vector2.Zero), (Mouse.CursorLock, Mouse.IsCursorVisible, Delta));

        Assert.True(SetVisibility(View, State.None));
        Assert.Equal((CursorLock.None, true), (Mouse.CursorLock, Mouse.IsCursorVisible));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    public void AConfinedCursorWrapsAtEdgesAndCornersWithoutAJump(int x, int y)
    {
        var direction = new Vector2(x, y);
        // A fortieth of the screen for each of 100 steps crosses it two and a half times, so edges
        // are met repeatedly.
        var step = direction * Screen.Size / 40;
        SetVisibility(Gizmo, State.Confined);
        for (var i = 0; i < 100; i++)
        {
            // The window stops the cursor at its border.
            var move = Vector2.Clamp(Position + step, Vector2.Zero, Screen.Size) - Position;
            User.MoveMouseBy(move.X, move.Y);
            // Delta must match the step also in the frame that wraps, where the raw position leaps
            // by nearly a whole screen.
            Assert.InRange(Vector2.Distance(step, Delta), 0, 3);
        }
    }
}
