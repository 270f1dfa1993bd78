/*
 * Plays one user without a headset who takes a spray can, paints and puts it back, all with the
 * mouse. The test places the walls and the can with SprayCorner, steers the cursor with Point and
 * ClickAt, and reads the result off the rendered picture with ColorAt. That is why its only peer
 * is started with graphics.
 */
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.Interfaces;
using Scenario.Tests.Assets;

using static Scenario.Tests.Tools.SprayCorner;

namespace Scenario.Tests.Tools;

public sealed class MouseSprayingTests
{
    // The stroke is only a few pixels wide, and its edges are soft.
    private const float WallShowingThrough = 0.15f;

    private static TestEngine Engine => Peer.Engine;

    [Fact]
    public void AClickTakesTheCanADragPaintsUnderTheCursorAndAClickOnTheDockPutsItBack()
    {
        using var session = new TestSession();
        var user = session.Host(session.StartApplication("Ada", withGraphics: true));
        user.Run(() => Enter());
        user.Run(() => SpawnCan());
        user.WaitUntil(() => SampleAssets.HasSettled);
        user.Run(() =>
        {
            ClickAt(Rig.Can.Position + Vector3.Up * 0.03f);
            Assert.True(Rig.IsEquipped);

            var (from, to) = (OnBackWall, OnBackWall + Vector3.Left);
            Point(from);
            Engine.Press(MouseButton.Left);
            Point(to);
            Engine.Release(MouseButton.Left);
            // The cursor leaves for the other wall, so that it no longer rests on the stroke when
            // the picture is sampled.
            Point(OnSideWall);
            Near.Equal(Rig.SketchColor, ColorAt((from + to) / 2), WallShowingThrough);
            // Four centimetres above the stroke's middle the wall must still be bare.
            Near.Equal(Color.White, ColorAt((from + to) / 2 + Vector3.Up * 0.04f));

            // A new colour also repaints the stroke that is already finished, so the same spot is
            // sampled again.
            Rig.SketchColor = new Color(0, 0.4f, 1);
            Near.Equal(Rig.SketchColor, ColorAt((from + to) / 2), WallShowingThrough);

            ClickAt(DockPlace + Vector3.Down * 0.075f);
            Assert.True(IsDocked);
            Assert.Single(Rig.SketchTool.Strokes);

            // What the toolbar and the flat view's keys undo is the stroke.
            Assert.Single(IClickable.Selection!.OwnerComponent.SceneObject.FindAll<IReplayable>()).Undo();
            IClickable.Selection = null;
            Engine.Advance(0.4);
            Near.Equal(Color.White, ColorAt((from + to) / 2));
        });
    }

    private static void Point(Vector3 point)
    {
        Engine.PointAt(point);
        Engine.Advance(0.4);
    }

    private static void ClickAt(Vector3 point)
    {
        Point(point);
        Engine.Click();
        Engine.Advance(0.4);
    }

    private static Color ColorAt(Vector3 point) => Engine.Run(async () =>
    {
        // The capture waits until the frame is drawn. Dividing by the camera's pixel size turns
        // the point's pixel position into a fraction of the picture.
        await Wait.EndOfFrame();
        var camera = Camera.Main!;
        return Screen.Capture().SampleBilinear(camera.WorldToScreenPoint(point).AsVector2() / camera.PixelRect.Size);
    });
}
