using Engine.Graphics;
using Engine.Tests.Geometry;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>
/// The sample apartment seen by someone in its living room, and from above without its ceilings: what the walls hide
/// from them is painted red. Then the same flat three storeys high, seen from the middle one. The pictures are written
/// beside the build's other outputs, for the documentation.
/// </summary>
public sealed class CullingPictureTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 400;
    private const float OverheadHalfHeight = 5.2f;

    // Whatever hangs over the rooms would hide them from above.
    private static readonly string[] Overhead = ["ceiling", "Roof", "Joists", "Pendant"];

    // The plans of a block's storeys lie side by side in its picture, this far apart.
    private const float PlanGap = 1;
    private const int Storeys = 3;
    private const int EyeStorey = 1;
    private const int BlockWidth = 960;
    private const int BlockHeight = 360;
    private const float MostlyHidden = 0.75f;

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

        var (eye, hidden, kept) = LookFrom(Eye);

        var names = hidden.Select(renderer => renderer.SceneObject.Name).ToHashSet();
        Assert.Contains("Bath", names);
        Assert.Contains("Washstand", names);
        Assert.DoesNotContain("Placeable_Sofa", names);
        Assert.DoesNotContain("Placeable_Dining table", names);

        eye.Enabled = false;
        Recolour(apartment, hidden, kept);
        var picture = FromAbove(_target, new Vector3(1.7f, 30, 0.4f), OverheadHalfHeight, Eye);
        Save(picture, "culling.png");
    }

    [Fact]
    public void TheFloorAndCeilingOfAStoreyHideTheFurnitureOfTheStoreysAroundIt()
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Samples/Apartment.glb"));
        var loader = new ModelLoader(_engine);
        var flats = Enumerable.Range(0, Storeys)
            .Select(_ => loader.Load(file, new Uri("file:///Apartment.glb")))
            .ToArray();
        var plan = Footprint(flats[0]);
        for (var storey = 0; storey < Storeys; storey++)
        {
            flats[storey].Transform.Position = new Vector3(0, storey * plan.Size.Y, 0);
            foreach (var lawn in flats[storey].FindAllInChildren<MeshRenderer>().Where(IsLawn))
            {
                lawn.Enabled = storey == 0;
            }
        }

        var (eye, hidden, kept) = LookFrom(Eye + new Vector3(0, EyeStorey * plan.Size.Y, 0));

        // The floor hides every room of the storey below. The ceiling hides most of the one above: the test of a box
        // takes its nearest corner for all of it, so a piece seen just past the ceiling, where the far walls show, may
        // be kept.
        var below = flats[EyeStorey - 1].FindAllInChildren<Renderer>().Where(IsFurniture).ToList();
        var above = flats[EyeStorey + 1].FindAllInChildren<Renderer>().Where(IsFurniture).ToList();
        Assert.Empty(below.Where(kept.Contains).Select(renderer => renderer.SceneObject.Name));
        Assert.Contains(below, hidden.Contains);
        var (hiddenAbove, keptAbove) = (above.Count(hidden.Contains), above.Count(kept.Contains));
        Assert.True(hiddenAbove >= MostlyHidden * (hiddenAbove + keptAbove), $"{keptAbove} above are kept.");
        Assert.Contains(kept, renderer => flats[EyeStorey].FindAllInChildren<Renderer>().Contains(renderer)
            && IsFurniture(renderer));

        // The storeys' plans side by side, each without its garden, which would cover the next.
        eye.Enabled = false;
        var across = plan.Size.X + PlanGap;
        for (var storey = 0; storey < Storeys; storey++)
        {
            Recolour(flats[storey], hidden, kept);
            foreach (var renderer in flats[storey].FindAllInChildren<MeshRenderer>())
            {
                var centre = renderer.Bounds.Center with { Y = plan.Center.Y };
                renderer.Enabled &= !IsLawn(renderer) && plan.Expanded(PlanGap / 2).Contains(centre);
            }

            flats[storey].Transform.Position = new Vector3(storey * across, 0, 0);
        }

        var middle = new Vector3(plan.Center.X + (Storeys - 1) * across / 2, 30, plan.Center.Z);
        var target = new RenderTexture(BlockWidth, BlockHeight);
        var halfHeight = MathF.Max(plan.Size.Z, Storeys * across * BlockHeight / BlockWidth) / 2 + PlanGap / 2;
        var marker = Eye + new Vector3(EyeStorey * across, 0, 0);
        Save(FromAbove(target, middle, halfHeight, marker), "building-culling.png");
    }

    private static bool IsFurniture(Renderer renderer)
    {
        for (var obj = renderer.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (obj.Name.StartsWith("Placeable_", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLawn(MeshRenderer renderer) => renderer.SceneObject.Name == "Lawn";

    // The flat without its garden: the plan of its floors across, and its height from the lowest floor to the roof.
    private static Bounds Footprint(SceneObject flat)
    {
        var renderers = flat.FindAllInChildren<MeshRenderer>();
        var floors = renderers.Where(renderer => renderer.SceneObject.Name.Contains("floor", StringComparison.Ordinal))
            .Select(renderer => renderer.Bounds)
            .ToList();
        var plan = floors.Aggregate(floors[0], (all, bounds) => all.Including(bounds));
        var top = renderers.Select(renderer => renderer.Bounds)
            .Where(bounds => plan.Contains(bounds.Center with { Y = plan.Min.Y }))
            .Max(bounds => bounds.Max.Y);
        return new Bounds(plan.Min, plan.Max with { Y = top });
    }

    private static void Save(Texture2D picture, string name)
    {
        var folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../pictures"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), ImageCodec.EncodePng(picture));
    }

    private static Material Flat(uint rgb) => Material.Unlit(Color.FromRgb(rgb));

    // An eye there, looking the same way as in the apartment, and what it leaves out; culling may change no pixel.
    private (Camera Eye, List<Renderer> Hidden, List<Renderer> Kept) LookFrom(Vector3 position)
    {
        var eye = new SceneObject("Eye").Add(new Camera { AntiAliasing = AntiAliasing.None });
        eye.Transform.Pose = new Pose(position, Quaternion.LookRotation(LooksAt - Eye, Vector3.Up));
        var (hidden, kept, culled) = SeenFromTheEye(eye);
        OcclusionCulling.IsEnabled = false;
        var (_, _, whole) = SeenFromTheEye(eye);
        OcclusionCulling.IsEnabled = true;
        Assert.True(culled.AsSpan().SequenceEqual(whole), "Culling changed what the eye sees.");
        return (eye, hidden, kept);
    }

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

    // A plan in flat colours: what the eye draws in blue, what walls hide from it red, and what lies outside its view
    // faint. Floors are pale throughout, so that the rooms show.
    private static void Recolour(SceneObject flat, List<Renderer> hidden, List<Renderer> kept)
    {
        var (red, blue, faint, floor) = (Flat(0xD91A1A), Flat(0x3D6FA8), Flat(0xC9C4BA), Flat(0xEFEBE3));
        foreach (var renderer in flat.FindAllInChildren<MeshRenderer>())
        {
            var name = renderer.SceneObject.Name;
            renderer.Enabled &= !Overhead.Any(part => name.Contains(part, StringComparison.Ordinal));
            var material = name.Contains("floor", StringComparison.Ordinal) || name is "Lawn" or "Terrace" ? floor
                : hidden.Contains(renderer) ? red
                : kept.Contains(renderer) ? blue
                : faint;
            renderer.Materials = [.. renderer.Materials.Select(_ => material)];
        }
    }

    private static Texture2D FromAbove(RenderTexture target, Vector3 centre, float halfHeight, Vector3 eye)
    {
        var marker = new SceneObject("Eye marker");
        marker.Transform.Position = eye;
        marker.AddMesh(new MeshBuilder().Sphere(0.25f).Build(), Material.Unlit(new Color(1, 0.85f, 0)));

        var above = new SceneObject("Above").Add(new Camera
        {
            IsOrthographic = true,
            OrthographicSize = halfHeight,
            AntiAliasing = AntiAliasing.Best,
            FarClip = 100,
        });
        above.Transform.Pose = new Pose(centre, Quaternion.Euler(90, 0, 0));
        above.Render(target);
        return target.ReadPixels();
    }
}
