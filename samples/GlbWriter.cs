using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using Gltf = SharpGLTF.Schema2;

namespace Samples;

/// <summary>Paints the models of a tree and writes it as binary glTF.</summary>
internal sealed class GlbWriter
{
    // The engine's space is left-handed and glTF's right-handed; the loader mirrors the same axis back.
    private static readonly Vector3 Mirror = new(-1, 1, 1);

    private readonly Gltf.ModelRoot _file = Gltf.ModelRoot.CreateModel();
    private readonly Dictionary<Model, Gltf.Mesh> _meshes = [];

    public static byte[] Write(Node root, IReadOnlyList<Room> rooms)
    {
        var placed = root.Flatten()
            .Where(each => each.Node.Model is not null)
            .Select(each => (Model: each.Node.Model!, each.ToWorld))
            .DistinctBy(each => each.Model)
            .ToArray();
        var daylight = new Daylight(
            rooms, [.. placed.SelectMany(each => each.Model.Solids.Select(solid => solid.Transformed(each.ToWorld)))]);
        var painted = placed.AsParallel().AsOrdered()
            .Select(each => (each.Model, Surfaces: Paint(each.Model, each.ToWorld, daylight)));

        var writer = new GlbWriter();
        foreach (var (model, surfaces) in painted)
        {
            writer.AddMesh(model, surfaces);
        }

        var scene = writer._file.UseScene(root.Name);
        writer._file.Asset.Generator = "Mirendo";
        writer._file.DefaultScene = scene;
        writer.AddNode(scene, root);
        return [.. writer._file.WriteGLB()];
    }

    private static Surface[] Paint(Model model, Matrix4x4 toWorld, Daylight daylight)
    {
        var groups = model.Parts.GroupBy(part => part.Finish.Sheen);
        return [.. groups.Select(parts => new Surface(parts.Key, parts, model.IsBuiltIn ? LightAt : null))];

        float LightAt(Vector3 point, Vector3 normal) =>
            daylight.At(Vector3.Transform(point, toWorld), Vector3.TransformNormal(normal, toWorld));
    }

    private void AddNode(Gltf.IVisualNodeContainer parent, Node node)
    {
        var added = parent.CreateNode(node.Name);
        added.LocalTransform = new(Vector3.One, Quaternion.Euler(node.Angles * -Mirror), node.Position * Mirror);
        added.Mesh = node.Model is null ? null : _meshes[node.Model];
        if (node.Lamp is var (color, intensity))
        {
            added.PunctualLight = _file.CreatePunctualLight(node.Name, Gltf.PunctualLightType.Point);
            added.PunctualLight.SetColor(color.Linear.Rgb, intensity);
        }

        foreach (var child in node.Children)
        {
            AddNode(added, child);
        }
    }

    private void AddMesh(Model model, Surface[] surfaces)
    {
        var mesh = _meshes[model] = _file.CreateMesh(model.Name);
        foreach (var surface in surfaces)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.Material = AddMaterial($"{model.Name} {surface.Sheen.Name}", surface);
            AddAttribute(primitive, "POSITION", [.. surface.Positions.Select(each => each * Mirror)]);
            AddAttribute(primitive, "NORMAL", [.. surface.Normals.Select(each => each * Mirror)]);
            AddAttribute(primitive, "COLOR_0", surface.Colors);
            AddAttribute(primitive, "TEXCOORD_0", surface.Uvs?.Select(uv => new Vector2(uv.X, 1 - uv.Y)).ToArray());

            int[] indices = [.. surface.Indices.Chunk(3).SelectMany(Enumerable.Reverse)];
            var view = AddView(indices, Gltf.BufferMode.ELEMENT_ARRAY_BUFFER);
            primitive.IndexAccessor = _file.CreateAccessor();
            primitive.IndexAccessor.SetIndexData(view, 0, indices.Length, Gltf.IndexEncodingType.UNSIGNED_INT);
        }
    }

    private void AddAttribute<T>(Gltf.MeshPrimitive primitive, string name, T[]? values)
        where T : struct
    {
        if (values is not null)
        {
            var accessor = _file.CreateAccessor();
            var format = new AttributeFormat(values is Vector2[]? Gltf.DimensionType.VEC2 : Gltf.DimensionType.VEC3);
            accessor.SetVertexData(AddView(values, Gltf.BufferMode.ARRAY_BUFFER), 0, values.Length, format);
            primitive.SetVertexAccessor(name, accessor);
        }
    }

    private Gltf.BufferView AddView<T>(T[] values, Gltf.BufferMode mode)
        where T : struct =>
        _file.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), target: mode);

    private Gltf.Material AddMaterial(string name, Surface surface)
    {
        var (material, sheen) = (_file.CreateMaterial(name), surface.Sheen);
        material.InitializePBRMetallicRoughness();
        material.Alpha = sheen.Opacity < 1 ? Gltf.AlphaMode.BLEND : Gltf.AlphaMode.OPAQUE;
        var (baseColor, shine, emission) = (Channel("BaseColor"), Channel("MetallicRoughness"), Channel("Emissive"));
        baseColor.Color = new Vector4(surface.Tint, sheen.Opacity);
        emission.Color = sheen.Emission.Linear;
        shine.SetFactor("MetallicFactor", sheen.Metallic);
        shine.SetFactor("RoughnessFactor", sheen.Roughness);
        AddTexture(baseColor, surface.ColorMap);
        AddTexture(Channel("Occlusion"), surface.OcclusionMap);
        return material;

        Gltf.MaterialChannel Channel(string key) => material.FindChannel(key)!.Value;
    }

    private void AddTexture(Gltf.MaterialChannel channel, byte[]? image)
    {
        const Gltf.TextureWrapMode Clamp = Gltf.TextureWrapMode.CLAMP_TO_EDGE;
        if (image is not null)
        {
            channel.SetTexture(0, _file.UseImage(image), ws: Clamp, wt: Clamp);
        }
    }
}
