using Engine.Graphics;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>
/// Boxes in flat colours before a camera: a small one far away, which is left out, and a small one near and a large
/// one far away, which are not, and a large one far away that is drawn for something small, which is left out too.
/// </summary>
public sealed class DetailCullingTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 180;

    private static readonly Color SmallAndFar = Color.FromRgb(0xFF0000);
    private static readonly Color SmallAndNear = Color.FromRgb(0x0000FF);
    private static readonly Color LargeAndFar = Color.FromRgb(0x00FF00);
    private static readonly Color LargeForSomethingSmall = Color.FromRgb(0xFFFF00);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics(Width, Height);
    private readonly Camera _camera;
    private readonly RenderTexture _target = new(Width, Height);

    public DetailCullingTests()
    {
        _camera = new SceneObject("Eye")
            .Add(new Camera { AntiAliasing = AntiAliasing.None, FieldOfView = 60, ShowsSky = false });

        // At 180 pixels high, the diagonal of the small box covers 2 pixels at 40 m, under the 4 that far things
        // need, and 5 at 15 m; the large box's covers 24 at 40 m.
        var far = DetailCulling.NearestDistance + 10;
        Box(new(-1.5f, 0, far), 0.3f, SmallAndFar);
        Box(new(0.4f, 0, 15), 0.3f, SmallAndNear);
        Box(new(1.5f, 0, far), 3.4f, LargeAndFar);

        // As large as the large box, but drawn for something as small as the small one, as a ground shadow is.
        Box(new(-4, 0, far), 3.4f, LargeForSomethingSmall).DetailSize = 0.3f * MathF.Sqrt(3);
    }

    public void Dispose()
    {
        DetailCulling.IsEnabled = true;
        _engine.Dispose();
    }

    [Fact]
    public void OnlySmallThingsFarAwayAreLeftOut()
    {
        var culled = Colours(isCulling: true);
        var whole = Colours(isCulling: false);

        Assert.Contains(SmallAndFar, whole);
        Assert.Contains(LargeForSomethingSmall, whole);
        Assert.DoesNotContain(SmallAndFar, culled);
        Assert.DoesNotContain(LargeForSomethingSmall, culled);
        Assert.Contains(SmallAndNear, culled);
        Assert.Contains(LargeAndFar, culled);
    }

    private HashSet<Color> Colours(bool isCulling)
    {
        DetailCulling.IsEnabled = isCulling;
        _camera.Render(_target);
        var picture = _target.ReadPixels();
        var colours = new HashSet<Color>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                colours.Add(picture.GetPixel(x, y));
            }
        }

        return colours;
    }

    private static MeshRenderer Box(Vector3 centre, float edge, Color color)
    {
        var box = new SceneObject("Box");
        box.Transform.Position = centre;
        return box.AddMesh(new MeshBuilder().Box(new Vector3(edge)).Build(), Material.Unlit(color));
    }
}
