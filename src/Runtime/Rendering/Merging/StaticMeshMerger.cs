using System.Buffers;
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.Rendering.Merging;

/// <summary>
/// Joins the static parts of a loaded scene that share a material into a few meshes, one for each material in each
/// cell of a coarse grid, so that a building costs hundreds of draws rather than thousands. The parts themselves
/// stay as they are, with their colliders, names and documents; only their renderers are switched off. What can move
/// (placeables, doors and whatever has a body) is left alone, and so are meshes with levels of detail, which a joined
/// mesh could not keep, and so are the large, simple surfaces that hide what is behind them. Parts join only with
/// parts whose renderers override the same values, apart from their own ambient light: a joined mesh carries the
/// light of each of its parts in a table that its vertices index, since the light was measured where each part stands.
/// For viewers far from a cell of a coarser grid, a far form of the cell is drawn instead: everything in it that
/// stands still, walls and meshes with levels included, joined by material and light, with levels of its own.
/// </summary>
public static partial class StaticMeshMerger
{
    /// <summary>The edge of a grid cell in metres: about a room, so that walls can still hide what is in one.</summary>
    public const float CellSize = 4;

    /// <summary>
    /// The edge of a cell of the far form in metres, a whole number of cells, so that each cell's joined meshes lie
    /// in one far cell: a few storeys of a block, which then cost a draw for each material rather than one for each
    /// wall and window.
    /// </summary>
    public const float FarCellSize = CellSize * 8;

    /// <summary>
    /// How far the viewer must be from every part of a far cell, in metres, for its far form to be drawn in place of
    /// the parts. From a flat, the flats along its storey and across a courtyard are nearer than that, so that inside
    /// a building and beside it each wall, window and fitting is drawn and culled on its own as before, and the far
    /// form is for viewers who see the building whole.
    /// </summary>
    public const float FarDistance = 50;

    /// <summary>
    /// A part whose bounds' diagonal is shorter than this, in metres, is left out of the far form unless it is joined
    /// near the viewer: it is what a picture 60° high leaves out as small at the far distance.
    /// </summary>
    public static readonly float SmallestFarPart =
        FarDistance * 2 * MathF.Tan(MathF.PI / 6) * DetailCulling.SmallestShareOfHeight;

    /// <summary>
    /// A joined mesh holds at most this many vertices of its parts at full detail; a larger group starts another. The
    /// coarser levels of a far form bring fewer of their own.
    /// </summary>
    public const int MostVertices = ushort.MaxValue + 1;

    // A far form has a level for each half octave of distance. With one for each octave, the parts of a far form were
    // drawn on average at the levels that they take themselves 1.4 times nearer than they stood, and the block of flats,
    // seen whole, had a third more triangles as a far form than as its parts.
    private const int FarLevelsPerOctave = 2;

    // Enough levels for a far form to reach its parts' coarsest by 50 m × 2^7.5, about 9 km away.
    private const int MostFarLevels = 8 * FarLevelsPerOctave;

    // The finest picture that a far form is drawn for, with an error of one pixel: 1,080 rows over 60°, finer than a
    // headset's eye. A coarser picture, or one that allows more error, takes coarser levels of the far form, as it
    // would of the parts.
    private static readonly float FinestPixelsPerMetre = 540 / MathF.Tan(MathF.PI / 6);

    /// <summary>How the line in the log begins that says what was joined.</summary>
    public const string Joined = "Joined ";

    /// <summary>Joins what can be joined under the root, and returns the component that holds the result.</summary>
    public static MergedStaticParts Merge(SceneObject root) =>
        MergeAsync(root, static () => ValueTask.CompletedTask).GetAwaiter().GetResult();

    /// <summary>
    /// Joins as <see cref="Merge"/> does, a part at a time as <see cref="LoadTurns"/> lets the frames take them, since
    /// the meshes of a model of a thousand parts, joined in one go, would hold up a single frame. The parts are drawn
    /// as they are until all is joined.
    /// </summary>
    /// <param name="cancellation">Stops the joining, as when the root is destroyed meanwhile.</param>
    public static Task<MergedStaticParts> MergeOverFramesAsync(SceneObject root, CancellationToken cancellation) =>
        MergeAsync(root, () => LoadTurns.WaitForTurnAsync(cancellation));

    // The time in the log is what the joining took, without the frames that it waited for its turns.
    private static async Task<MergedStaticParts> MergeAsync(SceneObject root, Func<ValueTask> waitForTurn)
    {
        var (spent, since) = (TimeSpan.Zero, Stopwatch.GetTimestamp());
        var fromWorld = root.Transform.WorldToLocal;
        var (groups, still) = (new Dictionary<GroupKey, List<Part>>(), new List<(GroupKey Key, Part Part)>());
        var overrides = new List<PropertyBlock>();
        var lights = new Dictionary<AmbientProbe, int>();
        foreach (var renderer in root.FindAllInChildren<MeshRenderer>())
        {
            await TakeTurnAsync();
            if (renderer.IsDestroyed || !IsStill(renderer, root) || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            // Walls, floors and ceilings hide the rooms behind them only while each is a renderer of its own: in a
            // cell's joined mesh they would be too many triangles to draw into the coarse depth picture, and inside
            // a building that cost more draws than joining saved. Far away they hide little, and join the far form
            // with everything else that stands still.
            var isJoinedNear = mesh.LodCount == 1 && !OcclusionCulling.MayHide(renderer);
            var toRoot = renderer.Transform.LocalToWorld * fromWorld;
            var (centre, box) = (Vector3.Transform(mesh.Bounds.Center, toRoot), mesh.Bounds.Transformed(toRoot));
            var (cell, farCell) = (CellOf(centre, CellSize), CellOf(centre, FarCellSize));
            var (kind, light) = (KindOf(renderer, overrides), LightOf(renderer, lights));
            var materials = renderer.Materials;
            for (var subMesh = 0; subMesh < mesh.SubMeshCount && subMesh < materials.Count; subMesh++)
            {
                if (materials[subMesh] is { } material)
                {
                    var key = new GroupKey(material, renderer, cell, Layout.Of(mesh), kind, light >= 0);
                    var part = new Part(renderer, mesh, subMesh, toRoot, light, farCell, box);
                    if (isJoinedNear)
                    {
                        AddTo(groups, key, part);
                    }

                    still.Add((key with { Cell = farCell, IsLitApart = false, OwnLight = light }, part));
                }
            }
        }

        // A part that shares its material with no other is left as it is, unless another of its renderer's sub-meshes
        // is joined: the renderer is switched off as a whole, so all of them must be joined then.
        var merged = root.Find<MergedStaticParts>() ?? root.Add(new MergedStaticParts());
        var joined = groups.Values.Where(parts => parts.Count > 1)
            .SelectMany(parts => parts.Select(part => part.Renderer))
            .ToHashSet();
        var joining = groups.Where(group => joined.Contains(group.Value[0].Renderer)).ToList();

        // The far form takes whatever is joined near the viewer, whose joined meshes it then replaces whole, and every
        // other part that is not small. Its meshes join only parts of one light, which each then carries as a part
        // does: looking a light up for each vertex from the table, and handing it on to each pixel, cost a software
        // device more than the draws that it saved, and in a building the parts of a cell that share a material
        // mostly share their light too. A small one stays as it is everywhere, so that far away it is left out as
        // small, rather than drawn in the far form.
        var (farGroups, farBoxes) = (new Dictionary<GroupKey, List<Part>>(), new Dictionary<Vector3Int, Bounds>());
        foreach (var (key, part) in still)
        {
            if (joined.Contains(part.Renderer) || part.Box.Size.Length() >= SmallestFarPart)
            {
                AddTo(farGroups, key, part);
                farBoxes[key.Cell] =
                    farBoxes.TryGetValue(key.Cell, out var cellBox) ? cellBox.Including(part.Box) : part.Box;
            }
        }

        var table = joining.Any(group => group.Key.IsLitApart) ? merged.AddLights(lights.Keys) : null;
        var regions = farBoxes.ToDictionary(
            each => each.Key, each => new ViewerRegion(root.Transform, each.Value.Expanded(FarDistance)));
        foreach (var (key, parts) in joining)
        {
            foreach (var batch in Batches([.. parts.OrderByDescending(part => part.Box.Size.Length())]))
            {
                var renderers = batch.Select(part => part.Renderer);
                var region = regions[batch[0].FarCell];
                var mesh = await JoinAsync(key, batch, TakeTurnAsync);
                merged.Add(mesh, key.Material, key.Layer, renderers, region, key.IsLitApart ? table : null);
            }
        }

        // A far form's parts go from the largest down, so that a camera can leave out the small ones at the end of each
        // level where they are too small to draw, and a batch of small ones whole.
        foreach (var (key, parts) in farGroups)
        {
            foreach (var batch in Batches([.. parts.OrderByDescending(part => part.Box.Size.Length())]))
            {
                var (renderers, region) = (batch.Select(part => part.Renderer), regions[key.Cell].Outside);
                var far = await JoinAsync(key, batch, TakeTurnAsync, FarLevelCount(batch), isBySize: true);
                far.LodCurve = FarCurve(far);
                merged.Add(far, key.Material, key.Layer, renderers, region);
            }
        }

        merged.Apply();
        spent += Stopwatch.GetElapsedTime(since);
        var ((count, meshes), (farCount, farMeshes)) = (merged.Count, merged.FarCount);
        Log.Info(
            $"{Joined}{count} static parts of {root.Name} into {meshes} meshes, and {farCount} into {farMeshes} " +
            $"meshes of a far form in {regions.Count} cells, in {(long)spent.TotalMilliseconds} ms.");
        return merged;

        async ValueTask TakeTurnAsync()
        {
            spent += Stopwatch.GetElapsedTime(since);
            await waitForTurn();
            since = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Whether nothing on the way from the renderer up to the root can move, and it has one level.</summary>
    public static bool IsStatic(MeshRenderer renderer, SceneObject root) =>
        renderer.Mesh is { LodCount: 1 } && IsStill(renderer, root);

    // Whether the renderer draws and nothing on the way from it up to the root can move.
    private static bool IsStill(MeshRenderer renderer, SceneObject root)
    {
        if (!renderer.Enabled || renderer.Mesh is null)
        {
            return false;
        }

        for (var obj = renderer.SceneObject; obj is not null && obj != root; obj = obj.Parent)
        {
            if (obj.Find<Rigidbody>() is not null || obj.Find<Placeable>() is not null
                || obj.Find<MergedStaticParts>() is not null || !obj.IsActive)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3Int CellOf(Vector3 point, float size) =>
        new((int)MathF.Floor(point.X / size), (int)MathF.Floor(point.Y / size), (int)MathF.Floor(point.Z / size));

    private static void AddTo(Dictionary<GroupKey, List<Part>> groups, GroupKey key, Part part) =>
        (groups.TryGetValue(key, out var parts) ? parts : groups[key] = []).Add(part);

    // Renderers whose overrides hold the same values, their own ambient light aside, get the same number; -1 is for
    // none.
    private static int KindOf(MeshRenderer renderer, List<PropertyBlock> kinds)
    {
        if (!renderer.HasOverrides)
        {
            return -1;
        }

        var rest = new PropertyBlock();
        rest.CopyFrom(renderer.Overrides);
        AmbientProbe.RemoveFrom(rest);
        var index = kinds.FindIndex(kind => kind.HasSameValues(rest));
        if (index < 0)
        {
            kinds.Add(rest);
            index = kinds.Count - 1;
        }

        return index;
    }

    // The renderer's own ambient light, as its place in the table of lights; -1 if it takes the scene's.
    private static int LightOf(MeshRenderer renderer, Dictionary<AmbientProbe, int> lights)
    {
        if (!renderer.HasOverrides || !AmbientProbe.TryReadFrom(renderer.Overrides, out var light))
        {
            return -1;
        }

        if (!lights.TryGetValue(light, out var index))
        {
            lights[light] = index = lights.Count;
        }

        return index;
    }

    private static IEnumerable<List<Part>> Batches(List<Part> parts)
    {
        var (batch, vertices) = (new List<Part>(), 0);
        foreach (var part in parts)
        {
            var count = part.Mesh.VertexCount;
            if (batch.Count > 0 && vertices + count > MostVertices)
            {
                yield return batch;
                (batch, vertices) = ([], 0);
            }

            batch.Add(part);
            vertices += count;
        }

        if (batch.Count > 0)
        {
            yield return batch;
        }
    }

    // The level of the far form that is drawn from a distance of FarDistance × 2^(level / FarLevelsPerOctave) in the
    // finest picture holds each part at the level that the part would take there itself, so that the far form is never
    // coarser than its parts; the curve of the far form's mesh makes the renderer choose its levels by those distances.
    private static int FarLevelOf(in Part part, int level) =>
        part.Mesh.LodCurve.LevelAt(
            part.Box.Size.Length() * FinestPixelsPerMetre / FarDistanceOf(level), part.Mesh.LodCount);

    private static float FarDistanceOf(int level) => FarDistance * MathF.Pow(2, (float)level / FarLevelsPerOctave);

    // Levels go on until every part has reached its coarsest.
    private static int FarLevelCount(List<Part> parts)
    {
        var levels = 1;
        while (levels < MostFarLevels
               && parts.Any(part => FarLevelOf(part, levels - 1) < part.Mesh.LodCount - 1))
        {
            levels++;
        }

        return levels;
    }

    // Level k is chosen from FarDistanceOf(k) on in the finest picture with an error of one pixel, and from nearer in
    // a coarser one, as the parts' own levels would be.
    private static LodCurve FarCurve(Mesh mesh) =>
        new(FarLevelsPerOctave,
            FarLevelsPerOctave * MathF.Log2(mesh.Bounds.Size.Length() * FinestPixelsPerMetre / FarDistance));

    // Each level brings the vertices that its triangles use, one level after another, so that drawing a coarse level
    // of a far form touches only a range of vertices as small as itself, and a part's unused vertices are left behind.
    // A level that holds every part as the one before it does shares that one's triangles and vertices. By size, each
    // level also lists where each part's triangles end, with the diagonal of its bounds, for cameras to cut it short.
    // A turn is taken before each part, so that no turn holds a whole mesh: a far form can hold tens of thousands of
    // vertices at each of many levels.
    private static async Task<Mesh> JoinAsync(
        GroupKey key, List<Part> parts, Func<ValueTask> waitForTurn, int levels = 1, bool isBySize = false)
    {
        var ownLevels = new int[parts.Count, levels];
        var isShared = new bool[levels];
        for (var level = 0; level < levels; level++)
        {
            isShared[level] = level > 0
                && parts.TrueForAll(part => FarLevelOf(part, level) == FarLevelOf(part, level - 1));
            for (var i = 0; i < parts.Count; i++)
            {
                ownLevels[i, level] = levels > 1 ? FarLevelOf(parts[i], level) : 0;
            }
        }

        var joined = new JoinedArrays(key, parts, ownLevels, isShared, isBySize);
        var joinedIndex = ArrayPool<int>.Shared.Rent(parts.Max(part => part.Mesh.VertexCount));
        try
        {
            for (var level = 0; level < levels; level++)
            {
                if (isShared[level])
                {
                    continue;
                }

                for (var i = 0; i < parts.Count; i++)
                {
                    await waitForTurn();
                    joined.Add(i, level, joinedIndex);
                    joined.EndPart(i, level);
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(joinedIndex);
        }

        return joined.ToMesh($"Merged {key.Material.Name}");
    }

    /// <summary>A sub-mesh of a renderer to be joined, placed in the root's space, with its renderer's bounds there.</summary>
    private readonly record struct Part(
        MeshRenderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 ToRoot, int Light, Vector3Int FarCell, Bounds Box);

    /// <summary>Which vertex attributes a mesh has; only meshes with the same ones can be joined.</summary>
    private readonly record struct Layout(bool HasNormals, bool HasColors, bool HasUv0, bool HasUv1, bool HasUv2)
    {
        public static Layout Of(Mesh mesh) => new(
            mesh.Normals.Length > 0, mesh.Colors.Length > 0, mesh.Uv0.Length > 0, mesh.Uv1.Length > 0,
            mesh.Uv2.Length > 0);
    }

    /// <summary>
    /// What parts must share to be drawn as one. Parts lit apart bring their own ambient light; the others take the
    /// scene's, which changes as the scene's does, so the two never join. In the far form, parts join only with parts
    /// of the same light, their place in the table, which the joined mesh's renderer then carries as its own.
    /// </summary>
    private readonly record struct GroupKey(
        Material Material, int Layer, LayerMask RenderingLayers, bool CastsShadows, bool ReceivesShadows,
        Vector3Int Cell, Layout Layout, int Overrides, bool IsLitApart, int OwnLight = -1)
    {
        public GroupKey(
            Material material, MeshRenderer renderer, Vector3Int cell, Layout layout, int overrides, bool isLitApart)
            : this(
                material, renderer.SceneObject.Layer, renderer.RenderingLayers, renderer.CastsShadows,
                renderer.ReceivesShadows, cell, layout, overrides, isLitApart)
        {
        }
    }
}
