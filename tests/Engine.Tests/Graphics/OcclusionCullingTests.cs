/*
 * Renders one small scene with occlusion culling on and off and requires the same bytes both
 * times, on a flat target and on the faces of a cube. Since culling that hides nothing would pass
 * that too, other checks read what OcclusionCulling reports about its last view and require
 * particular boxes to be hidden. The constructor builds the scene through Box, and the tests only
 * move the camera. The culling switches are static, so the helpers that set them put them back in
 * a finally block, even when a render throws.
 */
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>
/// A room of thick walls with a doorway to the south, boxes in it and around it, a picture that hangs on its north
/// wall, and a marker behind that wall that is drawn through everything. What the walls hide may be left out, but never
/// anything that shows.
/// </summary>
public sealed class OcclusionCullingTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 180;
    /// <summary>
    /// Half the inner width of the room, which spans -3 to 3 in x and z; the walls lie outside
    /// that, up to 3.2.
    /// </summary>
    private const float Half = 3;
    private const float WallHeight = 3;
    private const float Thickness = 0.2f;
    private const float Doorway = 1.2f;

    /// <summary>
    /// Field initialisers run in order, so graphics are open before the render texture below is
    /// created.
    /// </summary>
    private readonly TestEngine _engine = new TestEngine().OpenGraphics(Width, Height);
    private readonly Camera _camera;
    private readonly RenderTexture _target = new(Width, Height);

    public OcclusionCullingTests()
    {
        _camera = new SceneObject("Eye").Add(new Camera { AntiAliasing = AntiAliasing.None, FieldOfView = 70 });
        // Without the sun's shadows, a box behind a wall can change the picture only by being seen
        // itself.
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = false });
        sun.Transform.Rotation = Quaternion.Euler(50, 30, 0);
        Box("Ground", new(-20, -0.1f, -20), new(20, 0, 20), 0x5A7C3E);
        var (outer, top) = (Half + Thickness, WallHeight);
        Box("North wall", new(-outer, 0, Half), new(outer, top, outer), 0xDDD8CE);
        Box("East wall", new(Half, 0, -Half), new(outer, top, Half), 0xCFC8BE);
        Box("West wall", new(-outer, 0, -Half), new(-Half, top, Half), 0xC0B8AE);
        // The two southern pieces leave a gap from -0.6 to 0.6, and the lintel closes it above
        // 2.1.
        Box("South wall, west", new(-outer, 0, -outer), new(-Doorway / 2, top, -Half), 0xB8B0A6);
        Box("South wall, east", new(Doorway / 2, 0, -outer), new(outer, top, -Half), 0xB0A89E);
        Box("Lintel", new(-Doorway / 2, 2.1f, -outer), new(Doorway / 2, top, -Half), 0xA8A096);

        Box("Table", new(-0.4f, 0, -0.4f), new(0.4f, 0.75f, 0.4f), 0xB88C58);
        Box("Cupboard", new(-2.6f, 0, 2), new(-1.8f, 2, 2.6f), 0x93A596);
        // Stands only 2 cm out from the wall, so a depth test that is too coarse would lose it
        // behind the surface it hangs on.
        Box("Picture", new(0.5f, 1.2f, Half - 0.02f), new(1.5f, 1.9f, Half), 0xD9824F);
        Box("Behind the north wall", new(-1, 0, 5), new(1, 1.5f, 6), 0xFF0000);
        Box("Behind the east wall", new(5, 0, -1), new(6, 1, 1), 0x0000FF);

        // Just past the corner where the north and east walls meet, which shows from some places and not others.
        Box("Round the corner", new(outer + 0.02f, 0, Half + 0.3f), new(Half + 1.5f, 1, Half + 1.5f), 0xFFFF00);
        Box("Outside the door", new(-0.3f, 0, -7), new(0.3f, 1.2f, -6.4f), 0xFF00FF);

        // As a measurement's reading is, behind the wall that it shows through.
        var marker = new SceneObject("Drawn through the north wall");
        marker.Transform.Position = new Vector3(-0.5f, 1.5f, 5.5f);
        marker.AddMesh(
            new MeshBuilder().Box(new Vector3(0.6f, 0.3f, 0.05f)).Build(),
            Material.Unlit(Color.FromRgb(0x00FFFF), Keywords.OnTop));
    }

    /// <summary>
    /// Eye and target for each view. They include the hard cases: a gaze that skims the east wall
    /// towards the box round the corner, an eye 0.3 from the north wall, and one high enough to
    /// look over the walls.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Places => new()
    {
        { "in the middle, facing north", new(0, 1.6f, -1), new(0, 1.4f, 3) },
        { "in the middle, facing east", new(0, 1.6f, 0), new(3, 1.2f, 0) },
        { "inside, out through the doorway", new(0.5f, 1.6f, 2), new(0, 0.8f, -6.7f) },
        { "outside, in through the doorway", new(0, 1.6f, -9), new(0, 1.2f, 0) },
        { "outside, along the east wall", new(Half + 0.6f, 1.6f, -9), new(Half + 0.5f, 0.8f, 5) },
        { "against the north wall", new(-0.5f, 1.6f, Half - 0.3f), new(1, 1.5f, Half) },
        { "from above the south-west corner", new(-9, 12, -9), new(0, 0, 0) },
    };

    public void Dispose() => _engine.Dispose();

    [Theory]
    [MemberData(nameof(Places))]
    public void LeavingOutWhatWallsHideChangesNoPixel(string place, Vector3 eye, Vector3 target)
    {
        _camera.Transform.Pose = new Pose(eye, Quaternion.LookRotation(target - eye, Vector3.Up));
        var culled = Picture(isCulling: true);
        var whole = Picture(isCulling: false);
        // Compares every byte with no tolerance, as even one pixel lost at an edge means that
        // something visible was left out.
        Assert.True(culled.AsSpan().SequenceEqual(whole), $"Culling changed the picture {place}.");
    }

    [Fact]
    public void WallsHideTheRoomsBehindThemAndNotWhatStandsInFront()
    {
        _camera.Transform.Pose = new Pose(new(0, 1.6f, -1), Quaternion.LookRotation(Vector3.Forward, Vector3.Up));
        // Rendered only for the counts it leaves in LastView; the pixels are not needed.
        Picture(isCulling: true);
        var (hidden, inFrustum) = OcclusionCulling.LastView;

        // The two boxes behind the north wall and round its corner; the east wall's box is out of the frustum.
        Assert.Equal(2, hidden);
        // With two hidden, at least nine have to be in the frustum, which leaves seven or more
        // drawn. Culling that also hid the room's own contents would fail here.
        Assert.True(inFrustum > hidden + 6, $"{inFrustum} renderers were in view.");
    }

    [Fact]
    public void WallsHideTheRoomsBehindThemFromALightProbesCubeAndChangeNoPixelOfIt()
    {
        // A probe's cube has fewer pixels a side than the depth picture has cells.
        const int CubeSize = 32;
        var cube = new RenderTexture(CubeSize, CubeSize, TextureFormat.RgbaHalf) { IsCube = true };
        _camera.Transform.Pose = new Pose(new(0.5f, 1, 0.5f), Quaternion.Identity);
        // Gathers names over all six faces, since each face looks only one way and hides only what
        // lies there.
        var hidden = new HashSet<string>();
        foreach (var face in Enum.GetValues<CubeFace>())
        {
            var culled = FacePicture(isCulling: true);
            // Read straight after the culled render, before the next one runs with culling off. A
            // destroyed renderer is skipped before its scene object is asked for a name.
            hidden.UnionWith(OcclusionCulling.LastHidden.Where(renderer => !renderer.IsDestroyed)
                .Select(renderer => renderer.SceneObject.Name));
            var whole = FacePicture(isCulling: false);
            Assert.True(culled.AsSpan().SequenceEqual(whole), $"Culling changed the cube's face {face}.");

            // Sets both switches for one render and afterwards returns them to fixed values,
            // culling on and listing off, rather than to what they were before.
            byte[] FacePicture(bool isCulling)
            {
                (OcclusionCulling.IsEnabled, OcclusionCulling.ListsRenderers) = (isCulling, true);
                try
                {
                    _camera.Render(cube, face);
                    return cube.ReadPixels(TextureFormat.RgbaHalf, face).Data.ToArray();
                }
                finally
                {
                    (OcclusionCulling.IsEnabled, OcclusionCulling.ListsRenderers) = (true, false);
                }
            }
        }

        Assert.Contains("Behind the north wall", hidden);
        Assert.Contains("Behind the east wall", hidden);
        // The table stands in the open beside the probe, so no face may hide it.
        Assert.DoesNotContain("Table", hidden);
    }

    /// <summary>
    /// Remembers the switch and restores it, so a failed render cannot leave culling off for a
    /// later test. The pixels are copied out because both pictures come from the same target.
    /// </summary>
    private byte[] Picture(bool isCulling)
    {
        var wasCulling = OcclusionCulling.IsEnabled;
        try
        {
            OcclusionCulling.IsEnabled = isCulling;
            _camera.Render(_target);
            return _target.ReadPixels().Data.ToArray();
        }
        finally
        {
            OcclusionCulling.IsEnabled = wasCulling;
        }
    }

    /// <summary>
    /// Takes opposite corners in world space. The mesh is built around its own origin and the
    /// object moved to the midpoint: the table, from (-0.4, 0, -0.4) to (0.4, 0.75, 0.4), is 0.8 by
    /// 0.75 by 0.8 and sits at height 0.375.
    /// </summary>
    private static void Box(string name, Vector3 min, Vector3 max, uint rgb)
    {
        var box = new SceneObject(name);
        box.Transform.Position = (min + max) / 2;
        box.AddMesh(new MeshBuilder().Box(max - min).Build(), Material.Lit(Color.FromRgb(rgb)));
    }
}
