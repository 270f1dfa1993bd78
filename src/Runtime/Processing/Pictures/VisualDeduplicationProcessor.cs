using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>
/// Finds the placeables of a stored scene that look alike, as they are or turned half round, and makes all their slots
/// refer to one of them. One processor serves one scene.
/// </summary>
public sealed class VisualDeduplicationProcessor : IAssetProcessor
{
    /// <summary>The place in <see cref="RenderPipeline.Renderers"/> of the set-up for the XRay layer.</summary>
    public const int XRayRendererIndex = 1;

    private const int Resolution = 256;
    private const int Samples = 8;
    private const int GroupSize = 8;
    private const float HalfTurn = 180;

    /// <summary>The largest share of differing pixels at which two pictures match.</summary>
    private const float SimilarityThreshold = 0.01f;

    /// <summary>How far two sizes may differ along an axis, as a share of the diagonal.</summary>
    private const float SizeTolerance = 0.005f;

    private static readonly Vector3 ToCamera = new Vector3(-1, 5, -1).Normalized;

    // From over the camera's shoulder, so that faces of one colour still differ by the way they face.
    private static readonly Quaternion LightRotation = Quaternion.Euler(-35, 25, 0);

    private readonly List<DuplicateGroup> _duplicateGroups = [];
    private readonly ComputeShader _compareShader = ComputeShader.Load("CompareTextures");

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        if (asset is not SerializedObjectAsset scene)
        {
            return;
        }

        try
        {
            await CreateImagesOfObjectsRecursiveAsync(scene, depth: 0);
        }
        finally
        {
            _duplicateGroups.ForEach(group => group.Texture.Destroy());
        }

        // The replacements go into the stored documents, not into the one given, which its caller may hold on to.
        if (FindReplacements() is { Count: > 0 } replacements)
        {
            var stored = await IAssetManager.Current.GetSerializedAssetByGuidAsync(scene.Guid) as SerializedObjectAsset
                ?? throw new InvalidDataException($"The scene {scene.Guid} to de-duplicate is not stored.");
            await ReplaceDuplicateAssetsRecursiveAsync(stored, replacements);
        }
    }

    private static async Task<IEnumerable<SerializedObjectAsset>> FetchSubObjectsAsync(SerializedObjectAsset parent) =>
        (await Task.WhenAll(parent.SubObjects.Select(IAssetManager.Current.GetSerializedAssetByGuidAsync)))
        .OfType<SerializedObjectAsset>();

    private static async Task ReplaceDuplicateAssetsRecursiveAsync(
        SerializedObjectAsset parent, Dictionary<Guid, (Instance Duplicate, Instance Kept)> replacements)
    {
        var children = await FetchSubObjectsAsync(parent);
        var isChanged = false;
        for (var i = 0; i < parent.SubObjects.Length; i++)
        {
            if (replacements.TryGetValue(parent.SubObjects[i], out var replacement))
            {
                var (duplicate, kept) = replacement;
                AssetManagementDebug.Log(
                    $"Replacing {duplicate.Name} at {duplicate.Angle} "
                    + $"with {kept.Name}_{kept.Angle} at {kept.Angle} ({kept.Guid})");
                var pose = parent.SubObjectTransforms[i];
                pose.LocalRotation = Quaternion.Euler(0, duplicate.Angle - kept.Angle, 0) * pose.LocalRotation;
                (parent.SubObjects[i], isChanged) = (kept.Guid, true);
            }
        }

        if (isChanged)
        {
            await IAssetManager.Current.UpdateAssetAsync(parent);
        }

        await Task.WhenAll(children.Select(child => ReplaceDuplicateAssetsRecursiveAsync(child, replacements)));
    }

    private static Camera AddCamera(Scene scene, float diagonal)
    {
        var eye = new SceneObject("XRay Camera", scene: scene);
        eye.AddChild("Light", localRotation: LightRotation)
            .Add(new Light { Kind = LightKind.Directional, Intensity = 0.6f });
        return eye.Add(new Camera
        {
            Enabled = false,
            RendererIndex = XRayRendererIndex,
            IsOrthographic = true,
            OrthographicSize = diagonal / 2,
            FarClip = 2 * (diagonal + 1),
            ShowsSky = false,
            BackgroundColor = Color.Clear,
        });
    }

    // The picture stays on the device, where it is compared.
    private static RenderTexture CreateImageOfAsset(Camera camera, float angle)
    {
        var toCamera = Quaternion.AngleAxis(angle, Vector3.Up) * ToCamera;
        camera.Transform.Pose = new Pose(toCamera * camera.FarClip / 2, Quaternion.LookRotation(-toCamera));
        var picture = new RenderTexture(Resolution, Resolution) { Samples = Samples };
        camera.Render(picture);
        return picture;
    }

    // Only the placeables are built, one at a time: the building around them would not be in any picture.
    private async Task CreateImagesOfObjectsRecursiveAsync(SerializedObjectAsset document, int depth)
    {
        if (document is SerializedPlaceableObjectAsset { MaterialGuids: [] })
        {
            using var copy = await TemporaryCopy.CreateAsync(document);
            CreateImagesOfObject(copy.Root, new Instance(document.Guid, document.Name, depth));
        }
        else if (document is SerializedSceneAsset || document.GetType() == typeof(SerializedObjectAsset))
        {
            foreach (var child in await FetchSubObjectsAsync(document))
            {
                await CreateImagesOfObjectsRecursiveAsync(child, depth + 1);
            }
        }
    }

    private void CreateImagesOfObject(SceneObject obj, Instance instance)
    {
        var size = SceneObjectUtils.GetExactCombinedMeshRendererBounds(obj, localSpace: true).Size;
        if (size == Vector3.Zero)
        {
            return;
        }

        SceneObjectUtils.ChangeLayerOfObjectAndChildren(obj, Layers.XRay);
        var camera = AddCamera(obj.Scene, size.Length());
        var (unturned, turned) = (CreateImageOfAsset(camera, 0), CreateImageOfAsset(camera, HalfTurn));

        // Every picture is framed on its object, so it cannot tell a small table from a large one. The closest match
        // wins, since a wardrobe's back may pass for its front and it must not end up facing the wall.
        var tolerance = new Vector3(SizeTolerance * size.Length());
        var (match, angle, _) = _duplicateGroups
            .Where(group => Vector3.LessThanOrEqualAll(Vector3.Abs(group.Size - size), tolerance))
            .SelectMany(group => new[] { Compare(group, unturned, 0), Compare(group, turned, HalfTurn) })
            .Where(candidate => candidate.Difference <= SimilarityThreshold)
            .OrderBy(candidate => candidate.Difference)
            .FirstOrDefault();

        turned.Destroy();
        if (match is null)
        {
            _duplicateGroups.Add(new DuplicateGroup(unturned, size, [instance]));
        }
        else
        {
            unturned.Destroy();
            match.Instances.Add(instance with { Angle = angle });
        }

        (DuplicateGroup Group, float Angle, float Difference)
            Compare(DuplicateGroup group, Texture picture, float turn) =>
            (group, turn, GetTextureDifference(picture, group.Texture));
    }

    /// <summary>The share of the covered pixels that differ; 1 when either picture is empty.</summary>
    private float GetTextureDifference(Texture a, Texture b)
    {
        const int CounterCount = 4;
        var counters = new ComputeBuffer(CounterCount, sizeof(int));
        var properties = _compareShader.Properties;
        properties.SetTexture("TexA", a);
        properties.SetTexture("TexB", b);
        properties.SetBuffer("DiffCount", counters);
        properties.SetInt("Width", Resolution);
        properties.SetInt("Height", Resolution);
        _compareShader.Dispatch(_compareShader.FindKernel("CSMain"), Resolution / GroupSize, Resolution / GroupSize);
        var counts = counters.GetData<int>();
        counters.Destroy();
        return counts is [var differing, var compared, > 0, > 0] ? (float)differing / compared : 1;
    }

    // Of each group the instance that lies deepest in the scene is kept, and of those the first.
    private Dictionary<Guid, (Instance Duplicate, Instance Kept)> FindReplacements() =>
        (from alike in _duplicateGroups
         let kept = alike.Instances.MaxBy(instance => instance.Depth)!
         from duplicate in alike.Instances.DistinctBy(instance => instance.Guid)
         where duplicate.Guid != kept.Guid
         select (duplicate, kept)).ToDictionary(pair => pair.duplicate.Guid);

    /// <param name="Angle">The turn, in degrees, under which it looks like its group's picture.</param>
    private sealed record Instance(Guid Guid, string? Name, int Depth, float Angle = 0);

    private sealed record DuplicateGroup(RenderTexture Texture, Vector3 Size, List<Instance> Instances);
}
