using Engine;
using Engine.Physics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;

namespace Runtime.Processing;

/// <summary>
/// A stored object, built at the origin of a scene of its own, where no user sees it and nothing else shows in its
/// pictures. Whatever is added to that scene goes when the copy does.
/// </summary>
internal sealed class TemporaryCopy : IDisposable
{
    private TemporaryCopy(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <exception cref="InvalidDataException">The document could not be applied.</exception>
    public static async Task<TemporaryCopy> CreateAsync(SerializedObjectAsset document)
    {
        // Whoever works through many objects lets a frame pass before each.
        await Wait.NextFrame();
        var scene = new Scene($"Copy of {document.Name}");
        try
        {
            var root = NetworkObjectAssetFactory.Instantiate(document, Vector3.Zero, Quaternion.Identity, scene);
            var loader = root.Get<ObjectAssetLoader>();
            loader.AssetGuid = document.Guid;
            if (!await loader.WaitForApplyAsync())
            {
                throw new InvalidDataException($"'{document.Name}' could not be built from its documents.");
            }

            // Doors have to hold still for as many frames as the work takes.
            root.FindAllInChildren<Rigidbody>().ForEach(body => body.IsKinematic = true);
            return new TemporaryCopy(root);
        }
        catch
        {
            scene.Unload();
            throw;
        }
    }

    public void Dispose() => Root.Scene.Unload();
}
