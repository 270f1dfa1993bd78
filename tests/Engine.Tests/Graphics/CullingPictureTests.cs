using Engine.Graphics;
using Engine.Tests.Geometry;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>
/// The sample apartment seen by someone in its living room, and from above without its ceilings: what the walls hide
/// from them is painted red. The picture is written beside the build's other outputs, for the documentation.
/// </summary>
public sealed class CullingPictureTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 400;
    private const float OverheadHalfHeight = 5.2f;

    // Whatever hangs over the rooms would hide them from above.
    private static readonly string[] Overhead = ["ceiling", "Roof", "Joists", "Pendant"];

    private static readonly Vector3 Eye = new(-1.5f, 1.6f, -2);
    private static readonly Vector3 LooksAt = new(2, 1.2f, 1.5f);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics(Width, Height);
    private readonly RenderTexture _target = new(Width, Height);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheWallsOfTheLivingRoomHideTheBathroomButNotWhatIsInTheRoom()
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Samples/Apartment.glb"));
        var apartment = new ModelLoader(_engine).Load(file, new Uri("file:///Apartment.glb"));

        var eye = new SceneObject("Eye").Add(new Camera { AntiAliasing = AntiAliasing.None });
        eye.Transform.Pose = new Pose(Eye, Quaternion.LookRotation(LooksAt - Eye, Vector3.Up));
        var (hidden, kept, culled) = SeenFromTheEye(eye);
        OcclusionCulling.IsEnabled = false;
        var (_, _, whole) = SeenFromTheEye(eye);
        OcclusionCulling.IsEnabled = true;
        Assert.True(culled.AsSpan().SequenceEqual(whole), "Culling changed what the eye sees.");

        var names = hidden.Select(renderer => renderer.SceneObject.Name).ToHashSet();
        Assert.Contains("Bath", names);
        Assert.Contains("Washstand", names);
        Assert.DoesNotContain("Placeable_Sofa", names);
        Assert.DoesNotContain("Placeable_Dining table", names);

        eye.Enabled = false;
        var picture = FromAbove(apartment, hidden, kept);
        var folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../pictures"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "culling.png"), ImageCodec.EncodePng(picture));
    }

    private static Material Flat(uint rgb) => Material.Unlit(Color.FromRgb(rgb));

    private (List<Renderer> Hidden, List<Renderer> Kept, byte[] Picture) SeenFromTheEye(Camera eye)
    {
        OcclusionCulling.ListsRenderers = true;
        try
        {
            eye.Render(_target);
            var picture = _target.ReadPixels().Data.ToArray();
            return ([.. OcclusionCulling.LastHidden], [.. OcclusionCulling.LastKept], picture);
        }
        finally
        {
            OcclusionCulling.ListsRenderers = false;
        }
    }

    private Texture2D FromAbove(SceneObject apartment, List<Renderer> hidden, List<Renderer> kept)
    {
        // A plan in flat colours: what the eye draws in blue, what walls hide from it red, and what lies outside its
        // view faint. Floors are pale throughout, so that the rooms show.
        var (red, blue, faint, floor) = (Flat(0xD91A1A), Flat(0x3D6FA8), Flat(0xC9C4BA), Flat(0xEFEBE3));
        foreach (var renderer in apartment.FindAllInChildren<MeshRenderer>())
        {
            var name = renderer.SceneObject.Name;
            renderer.Enabled = !Overhead.Any(part => name.Contains(part, StringComparison.Ordinal));
            var material = name.Contains("floor", StringComparison.Ordinal) || name is "Lawn" or "Terrace" ? floor
                : hidden.Contains(renderer) ? red
                : kept.Contains(renderer) ? blue
                : faint;
            renderer.Materials = [.. renderer.Materials.Select(_ => material)];
        }

        var marker = new SceneObject("Eye marker");
        marker.Transform.Position = Eye;
        marker.AddMesh(new MeshBuilder().Sphere(0.25f).Build(), Material.Unlit(new Color(1, 0.85f, 0)));

        var above = new SceneObject("Above").Add(new Camera
        {
            IsOrthographic = true,
            OrthographicSize = OverheadHalfHeight,
            AntiAliasing = AntiAliasing.Best,
            FarClip = 100,
        });
        above.Transform.Pose = new Pose(new Vector3(1.7f, 30, 0.4f), Quaternion.Euler(90, 0, 0));
        above.Render(_target);
        return _target.ReadPixels();
    }
}
