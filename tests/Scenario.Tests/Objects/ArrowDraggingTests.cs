using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Player;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Objects;

/// <summary>
/// One user in the flat-screen view, who hosts the showroom and drags its chair by the gizmo's arrows. The furniture
/// keeps to its surface, as a scene has it.
/// </summary>
public sealed class ArrowDraggingTests : IDisposable
{
    private const float OnTheLine = 0.005f;
    private const float SameDegrees = 1;

    private readonly TestSession _session = new();
    private readonly Peer _user;

    public ArrowDraggingTests()
    {
        _user = _session.Host(_session.StartApplication("Ada"));
        _user.Run(async () =>
        {
            Enter();
            SampleAssets.Spawn(await StoreAsync());
        });
        _user.WaitUntil(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);
    }

    private static TestEngine User => Peer.Engine;

    private static CameraView View => CameraView.Instance!;

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void AChairDraggedByOneArrowMovesAlongItAloneAndStaysWhereItIsLetGo(float x, float z)
    {
        const float Metres = 0.4f;

        var axis = new Vector3(x, 0, z);
        var (start, held, rest) = DragByItsArrow(axis, Metres);
        Assert.InRange(Vector3.Dot(held.Position - start.Position, axis), Metres / 2, 2 * Metres);
        StayedOnTheLineAndWhereItWasLetGo(axis, start, held, rest);
    }

    // A chair that stands askew on the rug meets the cabinet with one corner. Pushed on, it would turn against the
    // cabinet and slide along it, and turn back and slide again once let go.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void AChairDraggedByOneArrowIntoFurnitureStopsOnItsLineAndStaysThere(float x, float z)
    {
        // Turned so, the chair reaches 0.32 m from its middle towards the cabinet, whose side lies 0.6 m away along x
        // and 0.65 m along z. Lying square to it, the chair would reach only 0.25 m, and go farther.
        const float Nearest = 0.27f;
        const float Farthest = 0.34f;

        var axis = new Vector3(x, 0, z);
        var onTheRug = new Pose(new Vector3(0, ChairStart.Y + RugHeight, 0), Quaternion.Euler(0, 20, 0));
        var inTheWay = onTheRug.Position + (axis * 0.9f) + (Vector3.Cross(axis, Vector3.Up) * 0.3f);
        _user.Run(() =>
        {
            Place("Chair", onTheRug);
            Place("Cabinet", new Pose(inTheWay with { Y = 0.5f + Gap + RugHeight }, Quaternion.Identity));
            User.Advance(0.5);
        });

        var (start, held, rest) = DragByItsArrow(axis, metres: 0.6f);
        Assert.InRange(Vector3.Dot(held.Position - start.Position, axis), Nearest, Farthest);
        StayedOnTheLineAndWhereItWasLetGo(axis, start, held, rest);
    }

    // Seen from a step up, the way is clear: the rug's edge is nothing that the chair should stop at.
    [Fact]
    public void AChairDraggedByOneArrowFromTheFloorGoesOntoTheRugAndStaysThere()
    {
        const float RugEnds = 0.8f;

        var (start, held, rest) = DragByItsArrow(Vector3.Back, metres: 1.3f);
        Assert.InRange(held.Position.Z, ChairSize.Z / 2 - RugEnds, RugEnds - ChairSize.Z / 2);
        Assert.Equal(ChairStart.Y + RugHeight, held.Position.Y, OnTheLine);
        var raised = start with { Position = start.Position + (Vector3.Up * RugHeight) };
        StayedOnTheLineAndWhereItWasLetGo(Vector3.Back, raised, held, rest);
    }

    // Kept on its surface, the chair cannot follow its up arrow: the arrow is grey, and a press on it says why and moves
    // neither the chair nor the gizmo. Once the chair no longer keeps to its surface, the same drag lifts it.
    [Fact]
    public void AChairKeptOnItsSurfaceStaysWithItsGreyUpArrowWhichSaysWhy()
    {
        const float Metres = 0.3f;

        var (start, held, rest) = DragByItsArrow(Vector3.Up, Metres, whileHeld: gizmo =>
        {
            Assert.False(gizmo.Dragging);
            Assert.Equal(Localization.Get("MainMenu", "keptOnSurface"), gizmo.Hint);
            Assert.True(IsGrey(gizmo, CameraGizmo.Usage.TranslateY));
            Assert.False(IsGrey(gizmo, CameraGizmo.Usage.TranslateX));
            Near.Equal(Chair.Transform.Position, gizmo.Transform.Position, OnTheLine);
        });
        Near.Equal(start.Position, held.Position, OnTheLine);
        Near.Equal(start.Position, rest.Position, OnTheLine);

        _user.Run(() => Chair.Get<Placeable>().EnableContinuousSnap = false);
        (_, held, _) = DragByItsArrow(Vector3.Up, Metres, whileHeld: gizmo =>
        {
            Assert.True(gizmo.Dragging);
            Assert.Null(gizmo.Hint);
            Assert.False(IsGrey(gizmo, CameraGizmo.Usage.TranslateY));
        });
        Assert.InRange(held.Position.Y - start.Position.Y, Metres / 2, 2 * Metres);

        static bool IsGrey(CameraGizmo gizmo, CameraGizmo.Usage arrow) =>
            gizmo.Handles[arrow].SceneObject.Get<Renderer>().HasOverrides;
    }

    private static void Place(string name, Pose pose)
    {
        var destination = Named(name).Get<RigidbodyRepresentation>().Destination;
        destination.Pose = pose;
        destination.TriggerTeleport();
    }

    private static void StayedOnTheLineAndWhereItWasLetGo(Vector3 axis, Pose start, Pose held, Pose rest)
    {
        var along = Vector3.Dot(held.Position - start.Position, axis);
        Near.Equal(start.Position + (axis * along), held.Position, OnTheLine);
        Near.Equal(start.Rotation, held.Rotation, SameDegrees);
        Near.Equal(held.Position, rest.Position, OnTheLine);
        Near.Equal(held.Rotation, rest.Rotation, SameDegrees);
    }

    /// <summary>
    /// Selects the chair in the flat view, drags the arrow of the axis about so far in small moves, looks at the gizmo
    /// while it is held there, and lets go.
    /// </summary>
    private (Pose Start, Pose Held, Pose AtRest) DragByItsArrow(
        Vector3 axis, float metres, Action<CameraGizmo>? whileHeld = null)
    {
        const int Moves = 8;

        var (start, held) = _user.Get(() =>
        {
            if (CameraView.Instance is null)
            {
                XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
                User.Tap(Key.Tab);
            }

            var chair = Chair.Transform.Position;
            View.Camera!.Transform.Position = chair + new Vector3(-1.5f, 1.8f, -2.5f);
            View.Camera.Transform.LookAt(chair);
            View.SwitchCamera(View.Camera);
            User.Step();
            User.PointAt(chair);
            User.Click();
            User.Advance(0.5);
            var start = Chair.Transform.Pose;

            // The gizmo moves the object by a share of its depth for each pixel that the cursor moves along the arrow.
            var tip = View.Selector.Gizmo.Transform.TransformPoint(Vector3.Abs(axis) * 1.6f);
            var (from, to) = (View.Camera.WorldToScreenPoint(tip), View.Camera.WorldToScreenPoint(tip + axis));
            var onScreen = (to.AsVector2() - from.AsVector2()).Normalized;
            var metresPerPixel = from.Z * Clock.FixedDeltaTime * GameSettings.Sensitivity
                * Vector3.Dot(View.Camera.Transform.TransformDirection(new Vector3(onScreen, 0)), axis);
            var way = onScreen * (metres / metresPerPixel);
            User.PointAt(tip);
            User.Press(MouseButton.Left);
            User.MoveMouseBy(0, 1);
            for (var move = 0; move < Moves; move++)
            {
                User.MoveMouseBy(way.X / Moves, way.Y / Moves);
                User.Advance(0.1);
            }

            User.Advance(1);
            whileHeld?.Invoke(View.Selector.Gizmo);
            return (start, Chair.Transform.Pose);
        });

        var rest = _user.Get(() =>
        {
            User.Release(MouseButton.Left);
            User.Advance(2);
            return Chair.Transform.Pose;
        });
        return (start, held, rest);
    }
}
