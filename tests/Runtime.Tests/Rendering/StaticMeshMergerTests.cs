using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Rendering.Merging;
using Runtime.Utils;

namespace Runtime.Tests.Rendering;

/// <summary>
/// A room of walls and a floor, skirtings and trims in two finishes along them, one skirting placed mirrored, each lit
/// where it stands with an ambient light of its own, a box that has a body and so can move, and a lamp shade whose
/// renderer overrides its finish, and a cupboard with a coarser level that leaves out its back. Joining must draw the
/// same triangles in the same materials and light, near and far, and leave the walls and the floor to hide what is
/// behind them for a viewer near the room.
/// </summary>
public sealed class StaticMeshMergerTests : IDisposable
{
    private const int Size = 96;
    private const string Crate = "Crate";

    // What moves is never joined, and the shade is too small for the far form: both are drawn on their own from anywhere.
    private static readonly string[] Alone = [Crate, "Shade"];

    private static readonly Vector3 Skirting = new(0.18f, 0.04f, 1);
    private static readonly Vector3 Trim = new(0.15f);
    private static readonly Vector3 Near = new(2.5f, 1.6f, 0.2f);
    private static readonly Vector3 Far = new(2.5f, 1.6f, -100);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics(Size, Size);
    private readonly SceneObject _root = new("Scene");
    private readonly Material _plaster = Material.Lit(Color.FromRgb(0xFAF4EA));
    private readonly Material _tiles = Material.Lit(Color.FromRgb(0x6F9CA3));

    public StaticMeshMergerTests()
    {
        _root.Transform.Position = new Vector3(0.5f, 0, 0.25f);
        Part("North wall", new(2, 1.3f, 3.5f), Quaternion.Identity, Vector3.One, _plaster);
        Part("East wall", new(3.5f, 1.3f, 2), Quaternion.Euler(0, 90, 0), Vector3.One, _plaster);
        Part("Floor", new(2, 0, 2), Quaternion.Euler(90, 0, 0), Vector3.One, _tiles);

        // All within one cell of the grid, so that each finish makes one joined mesh, though no two pieces have the
        // same light.
        LitApart(Part("North skirting", new(2, 0.05f, 3.4f), Quaternion.Identity, Skirting, _plaster), 0xFF5040);
        LitApart(Part("East skirting", new(3.4f, 0.05f, 2), Quaternion.Euler(0, 90, 0), Skirting, _plaster), 0x40FF50);
        var mirrored = Skirting * new Vector3(-1, 1, 1);
        LitApart(
            Part("West skirting, mirrored", new(0.6f, 0.05f, 2), Quaternion.Euler(0, 270, 0), mirrored, _plaster),
            0x5040FF);
        LitApart(Part("Splashback", new(2.5f, 1, 3.4f), Quaternion.Identity, Trim, _tiles), 0xFFE040);
        LitApart(Part("Tile trim", new(3.4f, 1, 2.5f), Quaternion.Euler(0, 90, 0), Trim, _tiles), 0x40E0FF);
        Part(Crate, new(1, 0.5f, 1), Quaternion.Euler(0, 20, 0), new(0.2f), _plaster).SceneObject.Add<Rigidbody>();
        Part("Shade", new(2, 2, 2), Quaternion.Identity, new(0.1f), _plaster).Overrides.SetFloat("_Roughness", 1);
        WithoutItsBackFarAway(Part("Cupboard", new(1.2f, 0.5f, 3), Quaternion.Identity, new(0.15f, 0.4f, 2), _tiles));
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional });
        sun.Transform.Rotation = Quaternion.Euler(50, 30, 0);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void JoiningDrawsEveryTriangleInItsMaterialAndLeavesWhatMovesAlone()
    {
        var before = DrawnTriangles(Near);
        var merged = StaticMeshMerger.Merge(_root);

        Assert.Equal((5, 2), merged.Count);
        Assert.Equal(9, merged.FarCount.Parts);
        foreach (var viewer in new[] { Near, Far })
        {
            var after = DrawnTriangles(viewer);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (material, triangles) in after)
            {
                Assert.Equal(before[material], triangles);
            }
        }

        // The cupboard's coarser level leaves vertices of its own behind, which a far form must not carry.
        Assert.All(
            merged.Renderers.Concat(merged.FarRenderers), renderer => AssertHoldsOnlyWhatItDraws(renderer.Mesh!));

        string[] alone = ["North wall", "East wall", "Floor", "Crate", "Shade", "Cupboard"];
        Assert.All(alone, name => Assert.True(_root.FindChild(name)!.Get<MeshRenderer>().Enabled, name));
        Assert.All(_root.FindAllInChildren<MeshCollider>(), collider => Assert.True(collider.Enabled));
    }

    // A model that comes while the user is at work is joined a part a frame when the frames give loads no more than
    // their first step. Meanwhile the parts are drawn as they are, and then the joined meshes in their place: in each
    // frame every triangle is drawn once, never twice and never not at all.
    [Fact]
    public void JoiningOverFramesDrawsEveryTriangleOnceInEachFrame()
    {
        // The crate would fall meanwhile; it is never joined anyway.
        _root.FindChild(Crate)!.DestroyImmediately();
        var before = DrawnTriangles(Near);
        _engine.Step();
        LoadTurns.PerFrame = TimeSpan.Zero;
        try
        {
            var (merging, frames) = (StaticMeshMerger.MergeOverFramesAsync(_root, CancellationToken.None), 0);
            while (!merging.IsCompleted)
            {
                AssertDrawnAsBefore();
                _engine.Step();
                frames++;
            }

            Assert.True(frames > 2, $"Joined in {frames} frames.");
            Assert.Equal((5, 2), merging.Result.Count);
            AssertDrawnAsBefore();
            Assert.False(_root.FindChild("North skirting")!.Get<MeshRenderer>().Enabled);
        }
        finally
        {
            LoadTurns.PerFrame = LoadTurns.DefaultPerFrame;
        }

        void AssertDrawnAsBefore()
        {
            var now = DrawnTriangles(Near);
            Assert.Equal(before.Keys.Order(), now.Keys.Order());
            Assert.All(now, each => Assert.Equal(before[each.Key], each.Value));
        }
    }

    [Fact]
    public void TheJoinedMeshesLookLikeThePartsAndFollowTheSceneWhereverItGoes()
    {
        var camera = new SceneObject("Eye").Add(new Camera { AntiAliasing = AntiAliasing.None });
        camera.Transform.Pose = new Pose(new(2.5f, 1.6f, 0.2f), Quaternion.Euler(10, 10, 0));
        var merged = StaticMeshMerger.Merge(_root);
        var target = new RenderTexture(Size, Size);
        foreach (var place in new[] { new Vector3(0.5f, 0, 0.25f), new Vector3(1.5f, 0.2f, 0.5f) })
        {
            _root.Transform.Position = place;
            _engine.Step();
            var (joined, joinedDraws) = Picture(merged, isMerged: true);
            var (parts, partsDraws) = Picture(merged, isMerged: false);
            var differing = Differing(joined, parts);
            Assert.True(differing < Size, $"{differing} pixels differ with the scene at {place}.");
            Assert.True(joinedDraws < partsDraws, $"{joinedDraws} draws joined, {partsDraws} apart.");
        }

        _root.IsActive = false;
        Assert.DoesNotContain(Scene.Main.FindAll<MeshRenderer>(), IsJoined);
        _root.IsActive = true;
        Assert.Contains(Scene.Main.FindAll<MeshRenderer>(), IsJoined);

        _root.DestroyImmediately();
        _engine.Step();
        Assert.DoesNotContain(Scene.Main.FindAll<MeshRenderer>(includeInactive: true), IsJoined);

        static bool IsJoined(MeshRenderer renderer) => renderer.SceneObject.Name.StartsWith("Scene: ");

        (byte[] Pixels, long Draws) Picture(MergedStaticParts merged, bool isMerged)
        {
            merged.IsMerged = isMerged;
            var draws = GraphicsDevice.DrawCount;
            camera.Render(target);
            return (target.ReadPixels().Data.ToArray(), GraphicsDevice.DrawCount - draws);
        }
    }

    [Fact]
    public void FromFarAwayTheFarFormLooksLikeThePartsAndNearingTheRoomBringsThePartsBack()
    {
        const float Narrow = 8;
        var camera = new SceneObject("Eye")
            .Add(new Camera { AntiAliasing = AntiAliasing.None, FieldOfView = Narrow, FarClip = 5000 });
        var merged = StaticMeshMerger.Merge(_root);
        var target = new RenderTexture(Size, Size);
        var room = SceneObjectUtils.GetExactCombinedMeshRendererBounds(_root, localSpace: false).Center;
        var farForm = merged.FarRenderers.ToHashSet<Renderer>();
        OcclusionCulling.ListsRenderers = true;
        try
        {
            // Beyond the far distance the far form is drawn in place of all but what moves and what is small, in
            // fewer draws, and looks like the parts. Here its level is as fine as the parts', and no finer: the
            // cupboard's back, which the parts leave out from 45 m in this picture, is left out of it too.
            Place(camera, room, 60);
            var (far, farDraws, farTriangles) = Picture(isMerged: true);
            Assert.Contains(OcclusionCulling.LastKept, farForm.Contains);
            Assert.DoesNotContain(OcclusionCulling.LastKept, IsPart);
            Assert.All(Alone, name => Assert.Contains(OcclusionCulling.LastKept, kept => kept.SceneObject.Name == name));
            var (parts, partsDraws, partsTriangles) = Picture(isMerged: false);
            Assert.True(farDraws < partsDraws, $"{farDraws} draws of the far form, {partsDraws} of the parts.");
            Assert.Equal(partsTriangles, farTriangles);
            var differing = Differing(far, parts);
            Assert.True(differing < Size, $"{differing} pixels differ.");

            // Further off, a coarser level of it.
            Place(camera, room, 600);
            var (_, _, furtherTriangles) = Picture(isMerged: true);
            Assert.True(furtherTriangles < farTriangles, $"{furtherTriangles} triangles from 600 m.");

            // Within the far distance of every part, each is drawn as it is near.
            Place(camera, room, StaticMeshMerger.FarDistance - 5);
            _ = Picture(isMerged: true);
            Assert.DoesNotContain(OcclusionCulling.LastKept, farForm.Contains);
            Assert.Contains(OcclusionCulling.LastKept, merged.Renderers.ToHashSet<Renderer>().Contains);
            Assert.Contains(OcclusionCulling.LastKept, IsPart);
        }
        finally
        {
            OcclusionCulling.ListsRenderers = false;
        }

        bool IsPart(Renderer renderer) =>
            renderer.SceneObject.Parent == _root && !Alone.Contains(renderer.SceneObject.Name);

        (byte[] Pixels, long Draws, long Triangles) Picture(bool isMerged)
        {
            merged.IsMerged = isMerged;
            _engine.Step();
            var (draws, triangles) = (GraphicsDevice.DrawCount, GraphicsDevice.TriangleCount);
            camera.Render(target);
            var pixels = target.ReadPixels().Data.ToArray();
            return (pixels, GraphicsDevice.DrawCount - draws, GraphicsDevice.TriangleCount - triangles);
        }
    }

    // A slab and a box on it, of one material, the box first in the scene so that the far form must sort them. From
    // 70 m the cube covers 26 pixels of 720, and from 400 m under 5 and is left out as small on its own. A root scaled
    // twice lengthens the plate's diagonal, and one turned 45 degrees in yaw and pitch its bounds', beyond what they
    // are in the root: the far form must draw what the parts draw.
    [Theory]
    [InlineData(70, 1, 0, false, 2)]
    [InlineData(400, 1, 0, false, 1)]
    [InlineData(120, 2, 0, true, 2)]
    [InlineData(180, 2, 0, true, 2)]
    [InlineData(120, 1, 45, true, 2)]
    public void TheFarFormLeavesOutAPartWhereItIsTooSmallToDrawAndNotNearer(
        float distance, float scale, float turn, bool isPlate, int boxesDrawn)
    {
        const int Rows = 720;
        const int TrianglesOfABox = 12;
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(1000, 0, 0);
        block.Transform.Rotation = Quaternion.Euler(turn, turn, 0);
        block.Transform.LocalScale = new Vector3(scale);
        var box = new SceneObject("Box", block.Transform).AddMesh(
            new MeshBuilder().Box(isPlate ? new Vector3(1.7f, 1.7f, 0.05f) : new Vector3(1.7f)).Build(), _plaster);
        box.Transform.LocalPosition = new Vector3(0, 1, 0);
        var slab = new MeshBuilder().Box(new Vector3(20, 0.3f, 2)).Build();
        new SceneObject("Slab", block.Transform).AddMesh(slab, _plaster);
        var merged = StaticMeshMerger.Merge(block);
        var camera = new SceneObject("Eye").Add(new Camera { AntiAliasing = AntiAliasing.None, FarClip = 5000 });
        Place(camera, box.Bounds.Center, distance);
        var target = new RenderTexture(Size, Rows);

        Assert.True(merged.FarRenderers.Single().DrawnFrom!.Holds(camera.Transform.Position));
        var far = Triangles(isMerged: true);
        var parts = Triangles(isMerged: false);
        block.IsActive = false;
        var others = Triangles(isMerged: false);
        Assert.Equal(boxesDrawn * TrianglesOfABox, parts - others);
        Assert.Equal(parts, far);

        long Triangles(bool isMerged)
        {
            merged.IsMerged = isMerged;
            _engine.Step();
            var triangles = GraphicsDevice.TriangleCount;
            camera.Render(target);
            return GraphicsDevice.TriangleCount - triangles;
        }
    }

    // A small cube first in the scene, a slab with a coarser level that the far form takes from its third level on,
    // so that its second shares the first's, and two cubes whose meshes hold so many vertices that the second starts
    // a batch of its own. Each level must list its parts from the largest down, ending where its triangles do.
    [Fact]
    public void EachLevelOfTheFarFormListsItsPartsFromTheLargestDown()
    {
        const int PaddedVertices = 40_000;
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(1000, 0, 0);
        new SceneObject("Cube", block.Transform).AddMesh(new MeshBuilder().Box(new Vector3(1.7f)).Build(), _plaster);
        var slab = new MeshBuilder().Box(new Vector3(20, 0.3f, 2)).Build();
        slab.SetIndices(0, slab.Indices[..18], lod: 1);
        slab.LodCurve = new LodCurve(1, MathF.Log2(500));
        new SceneObject("Slab", block.Transform).AddMesh(slab, _plaster);
        for (var i = 0; i < 2; i++)
        {
            var cube = new MeshBuilder().Box(Vector3.One).Build();
            var padded = new Mesh
            {
                Positions = [.. cube.Positions, .. new Vector3[PaddedVertices]],
                Normals = [.. cube.Normals, .. Enumerable.Repeat(Vector3.Up, PaddedVertices)],
                Uv0 = [.. cube.Uv0, .. new Vector2[PaddedVertices]],
                Indices = cube.Indices,
            };
            new SceneObject($"Padded {i}", block.Transform).AddMesh(padded, _plaster);
        }

        var meshes = StaticMeshMerger.Merge(block).FarRenderers.Select(renderer => renderer.Mesh!).ToArray();

        Assert.Equal(2, meshes.Length);
        var first = meshes.Single(mesh => mesh.PartsBySize[0].Diagonals.Length == 3);
        Assert.Equal([20.1f, 2.9f, 1.7f], Rounded(first));
        Assert.Equal([1.7f], Rounded(meshes.Single(mesh => mesh != first)));
        Assert.Equal(3, first.LodCount);
        int[][] levelEnds = [[36, 72, 108], [36, 72, 108], [18, 54, 90]];
        Assert.Equal(levelEnds, first.PartsBySize.Select(level => level.Ends));
        foreach (var mesh in meshes)
        {
            Assert.Equal(mesh.LodCount, mesh.PartsBySize.Length);
            for (var level = 0; level < mesh.LodCount; level++)
            {
                var (diagonals, ends) = (mesh.PartsBySize[level].Diagonals, mesh.PartsBySize[level].Ends);
                Assert.Equal(diagonals.OrderDescending(), diagonals);
                Assert.Equal(ends.Order(), ends);
                Assert.Equal(mesh.GetIndices(0, level).Length, ends[^1]);
            }
        }

        static IEnumerable<float> Rounded(Mesh mesh) => mesh.PartsBySize[0].Diagonals.Select(d => MathF.Round(d, 1));
    }

    // Two renderings of the same triangles may round a pixel on an edge the other way, but no more than that.
    private static int Differing(byte[] a, byte[] b)
    {
        const int Tolerance = 2;
        var count = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            for (var channel = 0; channel < 3; channel++)
            {
                if (Math.Abs(a[i + channel] - b[i + channel]) > Tolerance)
                {
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    // Every vertex is used by a triangle of some level, and every channel that the mesh has covers them all.
    private static void AssertHoldsOnlyWhatItDraws(Mesh mesh)
    {
        // Every index lies among the vertices, whose every channel is as long as they are, and each is used.
        var used = Enumerable.Range(0, mesh.LodCount).SelectMany(level => mesh.GetIndices(0, level)).ToHashSet();
        Assert.Equal(mesh.VertexCount, used.Count);
        Assert.All(used, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
        int[] channels = [mesh.Normals.Length, mesh.Uv0.Length, mesh.Uv1.Length, mesh.Uv2.Length, mesh.Colors.Length];
        Assert.All(channels, length => Assert.True(length is 0 || length == mesh.VertexCount, $"{length} values"));
        Assert.True(mesh.Parts.Length is 0 || mesh.Parts.Length == mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }

    // From the south, looking at the room's middle a little from above.
    private static void Place(Camera camera, Vector3 room, float distance)
    {
        var direction = Quaternion.Euler(15, 0, 0);
        camera.Transform.Pose = new Pose(room - direction * Vector3.Forward * distance, direction);
    }

    /// <summary>
    /// The front-facing triangles at full detail, in world space, rounded, by material, of each renderer that is drawn
    /// for a viewer at that point.
    /// </summary>
    private static Dictionary<string, List<string>> DrawnTriangles(Vector3 viewer)
    {
        var found = new Dictionary<string, List<string>>();
        var drawn = Scene.Main.FindAll<MeshRenderer>()
            .Where(renderer => renderer.Enabled && (renderer.DrawnFrom?.Holds(viewer) ?? true));
        foreach (var renderer in drawn)
        {
            var (mesh, toWorld) = (renderer.Mesh!, renderer.Transform.LocalToWorld);
            var isMirrored = toWorld.GetDeterminant() < 0;
            for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
            {
                var name = renderer.Materials[subMesh]!.Name + renderer.Materials[subMesh]!.InstanceId;
                var list = found.TryGetValue(name, out var existing) ? existing : found[name] = [];
                var indices = mesh.GetIndices(subMesh);
                for (var i = 0; i < indices.Length; i += 3)
                {
                    var corners = new[] { indices[i], indices[i + 1], indices[i + 2] }
                        .Select(index => Vector3.Round(Vector3.Transform(mesh.Positions[index], toWorld) * 1000))
                        .ToArray();
                    list.Add(Canonical(isMirrored ? [corners[0], corners[2], corners[1]] : corners));
                }
            }
        }

        foreach (var list in found.Values)
        {
            list.Sort(StringComparer.Ordinal);
        }

        return found;
    }

    // The same triangle with the same winding, whichever corner it starts from.
    private static string Canonical(Vector3[] corners)
    {
        var start = Enumerable.Range(0, 3).MinBy(i => (corners[i].X, corners[i].Y, corners[i].Z));
        return string.Join(" ", Enumerable.Range(0, 3).Select(i => corners[(start + i) % 3]));
    }

    // A coarser level that lacks the back, which a viewer from the south never sees, from 45 m on in a view 8° high.
    private static void WithoutItsBackFarAway(MeshRenderer part)
    {
        const float Switch = 45;
        var mesh = part.Mesh!;
        var indices = mesh.GetIndices(0);
        var front = indices.Chunk(3).Where(corners => Vector3.Dot(mesh.Normals[corners[0]], Vector3.Forward) <= 0);
        mesh.SetIndices(0, [.. front.SelectMany(corners => corners)], lod: 1);
        var pixels = part.Bounds.Size.Length() * Size / 2 / MathF.Tan(4 * MathF.PI / 180) / Switch;
        mesh.LodCurve = new LodCurve(1, 1 + MathF.Log2(pixels / 2));
    }

    private static void LitApart(MeshRenderer part, uint rgb) =>
        AmbientProbe.Gradient(Color.FromRgb((rgb >> 1) & 0x7F7F7F), Color.FromRgb(rgb), Color.White)
            .WriteTo(part.Overrides);

    private MeshRenderer Part(string name, Vector3 position, Quaternion rotation, Vector3 scale, Material material)
    {
        var part = new SceneObject(name, _root.Transform);
        part.Transform.LocalPose = new Pose(position, rotation);
        part.Transform.LocalScale = scale;
        var mesh = new MeshBuilder().Box(new Vector3(6, 2.6f, 0.1f)).Build();
        part.Add(new MeshCollider { Mesh = mesh });
        return part.AddMesh(mesh, material);
    }
}
