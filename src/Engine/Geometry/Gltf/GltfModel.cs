using Engine.Graphics;

namespace Engine.Geometry;

/// <summary>
/// The default scene of a glTF 2.0 model, in the engine's space: x is mirrored, so up and front stay where they are.
/// It holds the triangles, materials and lights; animations, skins, cameras, points and lines are left out.
/// </summary>
public sealed class GltfModel
{
    private readonly IReadOnlyList<GltfNode> _roots;

    internal GltfModel(string sceneName, IReadOnlyList<GltfNode> roots) => (SceneName, _roots) = (sceneName, roots);

    public string SceneName { get; }

    /// <summary>Reads a model off the main thread, on which only the provider is called.</summary>
    /// <param name="location">Where the file came from, which its relative references start at.</param>
    /// <exception cref="InvalidDataException">The model cannot be used; the message says why.</exception>
    public static async Task<GltfModel> LoadAsync(byte[] file, Uri location, IGltfDownloadProvider downloads)
    {
        try
        {
            var document = await Task.Run(() => new GltfDocument(file, location));
            await document.FetchResourcesAsync(downloads);
            var model = await Task.Run(() => new GltfSceneReader().Read(document.Parse()));
            if (document.IgnoredExtensions.Count > 0)
            {
                Log.Warning(
                    $"The model uses extensions that are not read, so it may look other than it should: "
                    + $"{string.Join(", ", document.IgnoredExtensions)}.");
            }

            if (document.StillParts.Count > 0)
            {
                Log.Warning(
                    $"The model's {string.Join(" and ", document.StillParts)} are not played, so it shows in its pose "
                    + "at rest.");
            }

            return model;
        }
        catch (Exception exception) when (exception is not InvalidDataException)
        {
            // The parser answers a damaged file with whichever exception the damage happens to cause.
            var isMissing = exception is IOException or UnauthorizedAccessException;
            var problem = isMissing ? "A part of the model cannot be read" : "The model is malformed";
            throw new InvalidDataException($"{problem}: {exception.Message.ReplaceLineEndings(" ").Trim()}", exception);
        }
    }

    /// <summary>Builds the scene's objects under the parent. They share this model's meshes and textures.</summary>
    public void Instantiate(SceneObject parent, IGltfMaterialGenerator generator)
    {
        var materials = new Dictionary<GltfMaterial, Material>();
        Material? defaultMaterial = null;
        AddAll(_roots, parent);

        void AddAll(IReadOnlyList<GltfNode> nodes, SceneObject holder)
        {
            foreach (var node in nodes)
            {
                var obj = holder.AddChild(node.Name, node.Pose.Position, node.Pose.Rotation);
                obj.Transform.LocalScale = node.Scale;
                if (node.Shape is var (mesh, surfaces))
                {
                    obj.AddMesh(mesh, Array.ConvertAll(surfaces, MaterialFor));
                }

                if (node.Light is var (kind, color, intensity))
                {
                    obj.Add(new Light { Kind = kind, Color = color, Intensity = intensity });
                }

                AddAll(node.Children, obj);
            }
        }

        Material MaterialFor(GltfMaterial? source) => source is null
            ? defaultMaterial ??= generator.GetDefaultMaterial()
            : materials.GetValueOrDefault(source) ?? (materials[source] = generator.GenerateMaterial(source));
    }
}
