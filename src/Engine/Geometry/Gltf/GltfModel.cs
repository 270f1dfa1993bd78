using System.Runtime;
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

    /// <summary>
    /// The most that the import of one model may take, which keeps a window import of the worst file that is let in
    /// under 3 GB (3 * 10^9 bytes, or 2.79 GiB), with the program's own 0.46 * 10^9 bytes before it: the model's bytes
    /// and its files (at most <see cref="GltfFile.MostBytes"/>), what its compressed data unpacks to, its decoded
    /// images, and what the import makes of its vertices, triangles and pictures. Each of them alone may come near its
    /// own bound, but not all of them at once.
    /// </summary>
    public const long MostImportBytes = 2304L << 20;

    // What a reading held, at least this much, is let go of at once.
    private const long CollectAfterBytes = 64L << 20;

    public string SceneName { get; }

    /// <summary>Reads a model off the main thread, on which only the provider is called.</summary>
    /// <param name="file">The model's bytes, which the caller lets go of, so that they can be freed once read.</param>
    /// <param name="location">Where the file came from, which its relative references start at.</param>
    /// <exception cref="InvalidDataException">The model cannot be used; the message says why.</exception>
    public static async Task<GltfModel> LoadAsync(byte[] file, Uri location, IGltfDownloadProvider downloads)
    {
        try
        {
            var (model, ignoredExtensions, stillParts, held) = await ReadAsync(file, location, downloads);
            ReleaseWhatWasRead(held);
            if (ignoredExtensions.Count > 0)
            {
                Log.Warning(
                    $"The model uses extensions that are not read, so it may look other than it should: "
                    + $"{string.Join(", ", ignoredExtensions)}.");
            }

            if (stillParts.Count > 0)
            {
                Log.Warning(
                    $"The model's {string.Join(" and ", stillParts)} are not played, so it shows in its pose "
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

    private static async Task<(GltfModel Model, IReadOnlyList<string> IgnoredExtensions,
        IReadOnlyList<string> StillParts, long HeldBytes)> ReadAsync(
        byte[] file, Uri location, IGltfDownloadProvider downloads)
    {
        var size = file.LongLength;
        var document = await Task.Run(() => new GltfDocument(file, location));

        // The document holds what it needs of the file, which can be hundreds of megabytes.
        file = null!;
        ReleaseWhatWasRead(size);
        await document.FetchResourcesAsync(downloads);
        var model = await Task.Run(() => new GltfSceneReader(document.Budget).Read(document.Parse()));
        return (model, document.IgnoredExtensions, document.StillParts, document.HeldBytes);
    }

    // A model's file, its buffers and what they unpack to can come to gigabytes, each of them garbage once the next
    // has been made of it. Left to itself the collector keeps them while the reading, and then the import that stores
    // the model, takes as much again: a worst file peaked at 4.1 GB so, and within 3 GB with a collection after the
    // document is made and after the model is read. A collection stops every thread, the frame loop's too, so a model
    // of furniture's size is left to the collector.
    private static void ReleaseWhatWasRead(long bytes)
    {
        if (bytes < CollectAfterBytes)
        {
            return;
        }

        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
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
