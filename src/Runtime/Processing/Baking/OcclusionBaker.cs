using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Data;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>
/// Bakes ambient occlusion into the materials of its object, and the object's ground shadow into a plane beneath it.
/// The object's depth is drawn from many directions, and each texel adds up the light that reaches it.
/// </summary>
public sealed partial class OcclusionBaker : Component
{
    // The bake bounds are this many times the object, which leaves room for the plane, at twice its size.
    private const float BoundsInflation = 4;
    private const float GoldenAngle = 2.3999631f;
    private const float ShadowCameraNear = 1;
    private const int SmallestMapSize = 64;
    private const int LargestUntexturedMapSize = 1024;

    // A software device takes seconds over a large object, so the bake lets a frame through this often.
    private static readonly TimeSpan LongestStretch = TimeSpan.FromMilliseconds(50);

    private Bounds _sceneBounds;
    private Material? _shadowMaterial;
    private bool _anyArticulatedOccluder;

    public OcclusionBakeConfig? Config { get; set; }

    /// <summary>One for each renderer. Those that are here before the bake keep their flags.</summary>
    public List<Item> Items { get; } = [];

    /// <summary>Every material that took part, the plane's included, in the order in which they were met.</summary>
    public OrderedDictionary<Material, BakeContainer> BakedMaterials { get; } = [];

    /// <summary>Directions spread evenly over a sphere, along a spiral from its bottom to its top.</summary>
    public static Vector3[] PointsOnSphere(int n) =>
    [
        .. from i in Enumerable.Range(0, n)
           let y = (2f * i + 1) / n - 1
           let radius = MathF.Sqrt(1 - y * y)
           select new Vector3(radius * MathF.Cos(i * GoldenAngle), y, radius * MathF.Sin(i * GoldenAngle)),
    ];

    /// <summary>Lays the plane, twice as wide as the object, against the side of it that snaps to a surface.</summary>
    /// <param name="inflatedSize">The size of the bake bounds, which is four times that of the object.</param>
    public static (Pose Pose, float Scale) GetShadowPlanePose(
        Vector3 pivot, Quaternion rotation, Vector3 center, Vector3 inflatedSize, Vector3 snapDirection)
    {
        const float LeastSquaredLength = 0.001f;
        var snap = snapDirection.LengthSquared() < LeastSquaredLength ? Vector3.Down : snapDirection.Normalized;
        var yaw = TransformationUtils.GetRotationWithoutTiltAndRoll(rotation);
        var (direction, size) = (yaw * snap, inflatedSize / BoundsInflation);
        var toFace = Vector3.Dot(center - pivot, direction) + Vector3.Dot(size, Vector3.Abs(snap)) / 2;

        var isVertical = Shadow.IsVertical(snap);
        var width = isVertical
            ? MathF.Max(size.X, size.Z)
            : MathF.Max(size.Y, MathF.Abs(snap.X) > MathF.Abs(snap.Z) ? size.Z : size.X);
        var up = isVertical ? yaw * Vector3.Forward : Vector3.Up;
        return (new Pose(pivot + direction * toFace, Quaternion.LookRotation(direction, up)), 2 * width);
    }

    /// <summary>False without a <see cref="Config"/>, a <see cref="Shadow"/> or anything to bake.</summary>
    public async Task<bool> BakeAsync()
    {
        if (Config is not { } config || SceneObject.Find<Shadow>() is not { } shadow)
        {
            return false;
        }

        var plane = shadow.CreateRenderer();
        FindItems();
        if (!SetupContainers(config, plane))
        {
            return false;
        }

        PlaceShadow(plane);
        try
        {
            PreProcess(config);
            await GatherAsync(config);
            var size = _sceneBounds.Size;
            foreach (var (material, container) in BakedMaterials.Where(entry => !entry.Value.NoOutput))
            {
                container.PostProcess(MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
                await container.OutputAsync(material);
            }

            return true;
        }
        finally
        {
            DisposeContainers();
        }
    }

    private static bool Prebaked(Renderer renderer) => renderer.Materials.Any(material =>
        (material?.Properties.GetTexture(MaterialId.OrmMap) ?? material?.Properties.GetTexture(MaterialId.OcclusionMap))
        is not null);

    private static bool IsFullDetail(string name) =>
        !name.Contains("_lod", StringComparison.OrdinalIgnoreCase)
        || name.Contains("_lod0", StringComparison.OrdinalIgnoreCase);

    private void FindItems()
    {
        var known = Items.ToDictionary(item => item.Renderer);
        Items.Clear();
        foreach (var renderer in SceneObject.FindAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var takesPart = renderer.IsActiveAndEnabled && IsFullDetail(renderer.Name);
            var item = known.GetValueOrDefault(renderer)
                ?? new Item(renderer) { Bake = takesPart, Occlude = takesPart };
            if (Prebaked(renderer))
            {
                Log.Info($"{renderer.Name} has already been prebaked. Skipping...");
                item.Bake = false;
            }

            Items.Add(item);
        }
    }

    private bool SetupContainers(OcclusionBakeConfig config, MeshRenderer plane)
    {
        BakedMaterials.Clear();
        (_shadowMaterial, _anyArticulatedOccluder) = (plane.Material, false);
        var rootBody = SceneObject.Find<Rigidbody>();
        Bounds? bounds = null;
        foreach (var item in Items.Where(item => item.Bake || item.Occlude))
        {
            if (item.Renderer.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            // The box around a tilted leg's own box would reach below the floor, and take the plane with it.
            var isShadowPlane = SceneObjectUtils.IsShadowPlane(item.Renderer.SceneObject);
            if (!isShadowPlane)
            {
                var own = Bounds.Around(Array.ConvertAll(mesh.Positions, item.Renderer.Transform.TransformPoint));
                bounds = bounds?.Including(own) ?? own;
            }

            var movesWithRoot = rootBody is null || item.Renderer.SceneObject.FindInParents<Rigidbody>() == rootBody;
            _anyArticulatedOccluder |= item.Occlude && !movesWithRoot;
            item.Bake &= BakeLayout.UvsOf(mesh, config, isShadowPlane).Length > 0;
            AddSlots(item, movesWithRoot);
        }

        if (bounds is not { } found || !(found.Size.Length() is > 0 and < float.PositiveInfinity))
        {
            return false;
        }

        _sceneBounds = Bounds.FromCenter(found.Center, found.Size * BoundsInflation);
        SkipUnfitLayouts(config, found);
        return true;
    }

    private void AddSlots(Item item, bool movesWithRoot)
    {
        foreach (var (slot, material) in item.Renderer.Materials.Take(item.Renderer.Mesh!.SubMeshCount).Index())
        {
            if (material is not null)
            {
                BakedMaterials.TryAdd(material, new BakeContainer { IsShadowPlane = material == _shadowMaterial });
                var container = BakedMaterials[material];
                container.NoOutput &= !item.Bake;
                container.Renderers.Add(
                    new RendererContainer(item.Renderer, slot, item.Bake, item.Occlude, movesWithRoot));
            }
        }
    }

    private void SkipUnfitLayouts(OcclusionBakeConfig config, Bounds bounds)
    {
        foreach (var container in BakedMaterials.Values.Where(each => !each.NoOutput && !each.IsShadowPlane))
        {
            var slots = container.Renderers.FindAll(entry => entry.Bake);
            if (!BakeLayout.CanHoldOcclusion(slots, config, bounds))
            {
                Log.Info($"{slots[0].Renderer.Name} has tiled or overlapping UVs and gets no occlusion map.");
                container.NoOutput = true;
            }
        }
    }

    private void PlaceShadow(MeshRenderer plane)
    {
        var snap = SceneObject.Find<SnapToDirection>()?.Direction ?? Vector3.Down;
        var (pose, scale) =
            GetShadowPlanePose(Transform.Position, Transform.Rotation, _sceneBounds.Center, _sceneBounds.Size, snap);
        plane.Transform.Pose = pose;
        plane.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private void PreProcess(OcclusionBakeConfig config)
    {
        const int MostMetres = LargestUntexturedMapSize / SmallestMapSize;
        var metres = Math.Clamp(MathF.Ceiling(MathF.Max(_sceneBounds.Size.X, _sceneBounds.Size.Z)), 1, MostMetres);
        var size = SmallestMapSize * (int)BitOperations.RoundUpToPowerOf2((uint)metres);
        foreach (var (material, container) in BakedMaterials)
        {
            container.Setup(config, material, size);
        }
    }

    private async Task GatherAsync(OcclusionBakeConfig config)
    {
        var shadowmap = new RenderTexture(config.ShadowMapSize, config.ShadowMapSize, TextureFormat.Depth);
        var commands = new CommandBuffer();
        var stretchStart = Stopwatch.GetTimestamp();
        try
        {
            foreach (var point in PointsOnSphere(config.SampleCount))
            {
                var direction = config.UseHemisphere ? point with { Y = -MathF.Abs(point.Y) } : point;
                commands.Clear();
                commands.SetGlobalFloat(MaterialId.ShadowDepthBias, config.DepthBias);
                RecordSample(commands, shadowmap, direction);
                commands.Execute();
                if (Stopwatch.GetElapsedTime(stretchStart) > LongestStretch)
                {
                    await Wait.NextFrame(DestroyToken);
                    stretchStart = Stopwatch.GetTimestamp();
                }
            }
        }
        finally
        {
            shadowmap.Destroy();
        }
    }

    private void RecordSample(CommandBuffer commands, RenderTexture shadowmap, Vector3 direction)
    {
        var (view, projection) = FitShadowCamera(direction);
        var clipToMap = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(new Vector3(0.5f));
        commands.SetViewProjection(view, projection);
        commands.SetGlobalMatrix(MaterialId.WorldToShadow, view * projection * clipToMap);
        commands.SetGlobalVector(MaterialId.LightDir, new Vector4(direction, 0));
        commands.SetGlobalTexture(MaterialId.ShadowMap, shadowmap);

        DrawShadowmap(commands, shadowmap, shadowPlaneOccludersOnly: false);
        foreach (var container in BakedMaterials.Values.Where(container => !container.IsShadowPlane))
        {
            container.DrawGather(commands);
        }

        // A door that swings open must not leave its shadow behind on the floor.
        if (_anyArticulatedOccluder)
        {
            DrawShadowmap(commands, shadowmap, shadowPlaneOccludersOnly: true);
        }

        BakedMaterials.GetValueOrDefault(_shadowMaterial!)?.DrawGather(commands);
    }

    private (Matrix4x4 View, Matrix4x4 Projection) FitShadowCamera(Vector3 direction)
    {
        var extents = _sceneBounds.Extents;
        var radius = MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        var position = _sceneBounds.Center - direction * (radius + ShadowCameraNear);
        return (
            Camera.ViewFrom(new Pose(position, Quaternion.LookRotation(direction))),
            Camera.Orthographic(radius, radius, ShadowCameraNear, 2 * radius + ShadowCameraNear));
    }

    private void DrawShadowmap(CommandBuffer commands, RenderTexture shadowmap, bool shadowPlaneOccludersOnly)
    {
        commands.SetRenderTarget(shadowmap);
        commands.ClearRenderTarget(null);
        foreach (var (material, container) in BakedMaterials)
        {
            container.DrawShadow(commands, material, shadowPlaneOccludersOnly);
        }
    }

    private void DisposeContainers()
    {
        foreach (var container in BakedMaterials.Values)
        {
            container.Dispose();
        }
    }

    /// <summary>The part that one renderer plays in the bake.</summary>
    public sealed class Item(MeshRenderer renderer)
    {
        public MeshRenderer Renderer { get; } = renderer;

        /// <summary>Whether its materials receive occlusion.</summary>
        public bool Bake { get; set; }

        /// <summary>Whether it casts occlusion.</summary>
        public bool Occlude { get; set; }
    }

    /// <summary>One material slot of a renderer.</summary>
    /// <param name="OccludeForShadowPlane">Whether it moves with the whole, and so shadows the ground.</param>
    public sealed record RendererContainer(
        MeshRenderer Renderer, int SubmeshIndex, bool Bake, bool Occlude, bool OccludeForShadowPlane);
}
