using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Player;

namespace Runtime.Rendering.Merging;

/// <summary>
/// Joins the static parts of a loaded scene that share a material into a few meshes, one for each material in each
/// cell of a coarse grid, so that a building costs hundreds of draws rather than thousands. The parts themselves
/// stay as they are, with their colliders, names and documents; only their renderers are switched off. What can move
/// (placeables, doors and whatever has a body) is left alone, and so are meshes with levels of detail, which a joined
/// mesh could not keep, and so are the large, simple surfaces that hide what is behind them. Parts join only with
/// parts whose renderers override the same values, apart from their own ambient light: a joined mesh carries the
/// light of each of its parts in a table that its vertices index, since the light was measured where each part stands.
/// </summary>
public static class StaticMeshMerger
{
    /// <summary>The edge of a grid cell in metres: about a room, so that walls can still hide what is in one.</summary>
    public const float CellSize = 4;

    /// <summary>A joined mesh holds at most this many vertices; a larger group starts another.</summary>
    public const int MostVertices = ushort.MaxValue + 1;

    /// <summary>How the line in the log begins that says what was joined.</summary>
    public const string Joined = "Joined ";

    /// <summary>Joins what can be joined under the root, and returns the component that holds the result.</summary>
    public static MergedStaticParts Merge(SceneObject root)
    {
        var watch = Stopwatch.StartNew();
        var fromWorld = root.Transform.WorldToLocal;
        var groups = new Dictionary<GroupKey, List<Part>>();
        var overrides = new List<PropertyBlock>();
        var lights = new Dictionary<AmbientProbe, int>();
        foreach (var renderer in root.FindAllInChildren<MeshRenderer>())
        {
            // Walls, floors and ceilings hide the rooms behind them only while each is a renderer of its own: in a
            // cell's joined mesh they would be too many triangles to draw into the coarse depth picture, and inside
            // a building that cost more draws than joining saved.
            if (!IsStatic(renderer, root) || renderer.Mesh is not { } mesh || OcclusionCulling.MayHide(renderer))
            {
                continue;
            }

            var toRoot = renderer.Transform.LocalToWorld * fromWorld;
            var centre = Vector3.Transform(mesh.Bounds.Center, toRoot);
            var cell = new Vector3Int(
                (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Y / CellSize),
                (int)MathF.Floor(centre.Z / CellSize));
            var (kind, light) = (KindOf(renderer, overrides), LightOf(renderer, lights));
            var materials = renderer.Materials;
            for (var subMesh = 0; subMesh < mesh.SubMeshCount && subMesh < materials.Count; subMesh++)
            {
                if (materials[subMesh] is { } material)
                {
                    var key = new GroupKey(material, renderer, cell, Layout.Of(mesh), kind, light >= 0);
                    (groups.TryGetValue(key, out var parts) ? parts : groups[key] = []).Add(
                        new Part(renderer, mesh, subMesh, toRoot, light));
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
        var table = joining.Any(group => group.Key.IsLitApart) ? merged.AddLights(lights.Keys) : null;
        foreach (var (key, parts) in joining)
        {
            foreach (var batch in Batches(parts))
            {
                var renderers = batch.Select(part => part.Renderer);
                merged.Add(Join(key, batch), key.Material, key.Layer, renderers, key.IsLitApart ? table : null);
            }
        }

        merged.Apply();
        var ((count, meshes), milliseconds) = (merged.Count, watch.ElapsedMilliseconds);
        Log.Info($"{Joined}{count} static parts of {root.Name} into {meshes} meshes in {milliseconds} ms.");
        return merged;
    }

    /// <summary>Whether nothing on the way from the renderer up to the root can move.</summary>
    public static bool IsStatic(MeshRenderer renderer, SceneObject root)
    {
        if (!renderer.Enabled || renderer.Mesh is not { LodCount: 1 })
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

    // Every part brings all of its vertices, used or not, so that its indices need only an offset.
    private static Mesh Join(GroupKey key, List<Part> parts)
    {
        var layout = key.Layout;
        var (positions, normals, colors) = (new List<Vector3>(), new List<Vector3>(), new List<Color>());
        var (uv0, uv1, uv2, indices) = (new List<Vector2>(), new List<Vector2>(), new List<Vector2>(), new List<int>());
        var lights = new List<int>();
        foreach (var (_, mesh, subMesh, toRoot, light) in parts)
        {
            var first = positions.Count;
            if (key.IsLitApart)
            {
                lights.AddRange(Enumerable.Repeat(light, mesh.VertexCount));
            }

            positions.AddRange(mesh.Positions.Select(point => Vector3.Transform(point, toRoot)));
            if (layout.HasNormals)
            {
                Matrix4x4.Invert(toRoot, out var inverse);
                var toNormal = Matrix4x4.Transpose(inverse);
                normals.AddRange(
                    mesh.Normals.Select(normal => Vector3.Normalize(Vector3.TransformNormal(normal, toNormal))));
            }

            colors.AddRange(layout.HasColors ? mesh.Colors : []);
            uv0.AddRange(layout.HasUv0 ? mesh.Uv0 : []);
            uv1.AddRange(layout.HasUv1 ? mesh.Uv1 : []);
            uv2.AddRange(layout.HasUv2 ? mesh.Uv2 : []);

            // A mirroring placement turns the triangles' winding round, which the joined mesh must undo.
            var own = mesh.GetIndices(subMesh);
            var isMirrored = toRoot.GetDeterminant() < 0;
            for (var i = 0; i + 2 < own.Length; i += 3)
            {
                indices.Add(first + own[i]);
                indices.Add(first + own[isMirrored ? i + 2 : i + 1]);
                indices.Add(first + own[isMirrored ? i + 1 : i + 2]);
            }
        }

        return new Mesh
        {
            Name = $"Merged {key.Material.Name}",
            Positions = [.. positions],
            Normals = [.. normals],
            Colors = [.. colors],
            Uv0 = [.. uv0],
            Uv1 = [.. uv1],
            Uv2 = [.. uv2],
            Parts = [.. lights],
            Indices = [.. indices],
        };
    }

    private readonly record struct Part(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 ToRoot, int Light);

    /// <summary>Which vertex attributes a mesh has; only meshes with the same ones can be joined.</summary>
    private readonly record struct Layout(bool HasNormals, bool HasColors, bool HasUv0, bool HasUv1, bool HasUv2)
    {
        public static Layout Of(Mesh mesh) => new(
            mesh.Normals.Length > 0, mesh.Colors.Length > 0, mesh.Uv0.Length > 0, mesh.Uv1.Length > 0,
            mesh.Uv2.Length > 0);
    }

    /// <summary>
    /// What parts must share to be drawn as one. Parts lit apart bring their own ambient light; the others take the
    /// scene's, which changes as the scene's does, so the two never join.
    /// </summary>
    private readonly record struct GroupKey(
        Material Material, int Layer, LayerMask RenderingLayers, bool CastsShadows, bool ReceivesShadows,
        Vector3Int Cell, Layout Layout, int Overrides, bool IsLitApart)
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
