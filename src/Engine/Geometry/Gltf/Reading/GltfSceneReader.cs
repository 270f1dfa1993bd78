using Engine.Graphics;
using Schema = SharpGLTF.Schema2;

namespace Engine.Geometry;

/// <summary>Converts the nodes and lights of a parsed model's default scene.</summary>
internal sealed class GltfSceneReader(GltfBudget budget)
{
    // In metres. Far beyond any survey coordinate, and small enough for products of distances to stay finite.
    private const float FarthestPlace = 1e9f;

    // Nothing adapts the exposure, so the real sun's hundred thousand lux would burn the picture white.
    private const float BrightestSun = 4;
    private const float BrightestLamp = 16;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    // A model's lights shine backwards.
    private static readonly Pose TurnedRound = new(Vector3.Zero, Quaternion.Euler(0, 180, 0));

    // Each instance becomes an object of its own, which costs far more than a triangle.
    private const int MostInstances = 100_000;

    private readonly GltfMeshReader _meshes = new(budget);
    private readonly HashSet<Mesh> _shown = [];
    private int _instanceCount;

    public GltfModel Read(Schema.ModelRoot root)
    {
        var scene = root.DefaultScene ?? throw new InvalidDataException("The model has no default scene.");
        GltfMaterialReader.VerifyImageSizes(root);
        var model = new GltfModel(
            NameOr(scene.Name, "Scene"),
            [.. scene.VisualChildren.Distinct().Select(node => ReadNode(node, Matrix4x4.Identity))]);
        if (_meshes.SkippedPrimitives > 0)
        {
            Log.Warning($"{_meshes.SkippedPrimitives} primitives of the model have no triangles and are not shown.");
        }

        return model;
    }

    private static string NameOr(string? name, string fallback) => string.IsNullOrEmpty(name) ? fallback : name;

    private static (Pose Pose, Vector3 Scale) PlacementOf(Schema.Node node)
    {
        var local = node.LocalTransform;
        if (local.IsMatrix)
        {
            return Mirrored(local.Matrix);
        }

        var rotation = local.Rotation with { Y = -local.Rotation.Y, Z = -local.Rotation.Z };
        return (new Pose(GltfMeshReader.Mirrored(local.Translation), rotation.Normalized), local.Scale);
    }

    private static (Pose Pose, Vector3 Scale) Mirrored(Matrix4x4 placement) =>
        (Mirror * placement * Mirror).ToPoseAndScale();

    private static void VerifyReach(string name, Mesh? mesh, Matrix4x4 toWorld)
    {
        var reach = (mesh?.Bounds ?? default).Expanded(1).Transformed(toWorld);
        if (!(MathF.Max(reach.Max.MaxComponent, -reach.Min.MinComponent) < FarthestPlace))
        {
            throw new InvalidDataException($"Node '{name}' lies at no usable place.");
        }
    }

    // The first showing of a mesh is counted with the mesh. The import joins and bakes what each further one shows
    // into meshes of their own, so that a small file of many instances would take as much as one of many meshes.
    private void Show(Mesh mesh, int times)
    {
        var copies = _shown.Add(mesh) ? times - 1 : times;
        var triangles = Enumerable.Range(0, mesh.SubMeshCount).Sum(subMesh => (long)mesh.GetIndices(subMesh).Length) / 3;
        var bytes = (mesh.VertexCount * GltfBudget.ImportBytesPerShownVertex)
            + (triangles * GltfBudget.ImportBytesPerShownTriangle);
        budget.Reserve(copies * bytes, "the copies that its instances show");
    }

    private static (LightKind, Color, float) ReadLight(Schema.PunctualLight light)
    {
        var (kind, brightest) = light.LightType switch
        {
            Schema.PunctualLightType.Directional => (LightKind.Directional, BrightestSun),
            Schema.PunctualLightType.Spot => (LightKind.Spot, BrightestLamp),
            _ => (LightKind.Point, BrightestLamp),
        };

        // A white surface under π lux shows as white, which is what an intensity of 1 means here.
        var color = (Color)new Vector4(Vector3.Clamp(light.Color, Vector3.Zero, Vector3.One), 1);
        return (kind, color.Srgb, Math.Clamp(light.Intensity / MathF.PI, 0, brightest));
    }

    // Every instance of a mesh becomes an object of its own below the node, so that each can be moved on its own.
    private List<GltfNode> ReadInstances(
        Schema.Node source, string name, (Mesh Mesh, GltfMaterial?[] Materials) shape, Matrix4x4 nodeToWorld)
    {
        if (source.GetGpuInstancing() is not { Count: > 0 } instancing)
        {
            return [];
        }

        foreach (var accessor in instancing.Accessors.Values)
        {
            GltfMeshReader.Verified(accessor);
        }

        if ((_instanceCount += instancing.Count) > MostInstances)
        {
            throw new InvalidDataException($"The model has more than {MostInstances} instances.");
        }

        Show(shape.Mesh, instancing.Count);

        var instances = new List<GltfNode>(instancing.Count);
        for (var index = 0; index < instancing.Count; index++)
        {
            var (pose, scale) = Mirrored(instancing.GetLocalMatrix(index));
            var instanceName = $"{name} {index}";
            VerifyReach(instanceName, shape.Mesh, Matrix4x4.Compose(pose.Position, pose.Rotation, scale) * nodeToWorld);
            instances.Add(new GltfNode(instanceName, pose, scale) { Shape = shape });
        }

        return instances;
    }

    private GltfNode ReadNode(Schema.Node source, Matrix4x4 parentToWorld)
    {
        var (pose, scale) = PlacementOf(source);
        var name = NameOr(source.Name, NameOr(source.Mesh?.Name, $"Node {source.LogicalIndex}"));
        var shape = source.Mesh is { } mesh ? _meshes.Read(mesh) : null;
        var toWorld = Matrix4x4.Compose(pose.Position, pose.Rotation, scale) * parentToWorld;
        var instances = shape is null ? [] : ReadInstances(source, name, shape.Value, toWorld);
        if (shape is { } shown && instances.Count == 0)
        {
            Show(shown.Mesh, times: 1);
        }

        VerifyReach(name, instances.Count > 0 ? null : shape?.Mesh, toWorld);
        var node = new GltfNode(name, pose, scale)
        {
            Shape = instances.Count > 0 ? null : shape,
            Children = [.. instances, .. source.VisualChildren.Select(child => ReadNode(child, toWorld))],
        };
        if (source.PunctualLight is not { } light)
        {
            return node;
        }

        if (light.LightType == Schema.PunctualLightType.Point && shape is null)
        {
            return node with { Light = ReadLight(light) };
        }

        node.Children.Add(new GltfNode($"Light of {name}", TurnedRound, Vector3.One) { Light = ReadLight(light) });
        return node;
    }
}
