using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>Lists a scene's placeables as a group, which the library then offers.</summary>
public sealed class ObjectGroupProcessor(IReadOnlyCollection<Guid> members) : IAssetProcessor
{
    /// <summary>Empty until a group has been stored.</summary>
    public Guid GroupGuid { get; set; }

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        if (members.Count == 0 || asset is not SerializedSceneAsset scene)
        {
            return;
        }

        GroupGuid = Guid.NewGuid();
        await IAssetManager.Current.UpdateAssetAsync(
            new SerializedObjectGroupAsset { Guid = GroupGuid, Name = scene.Name, Members = [.. members] });
        scene.ObjectGroup = GroupGuid;
        await IAssetManager.Current.UpdateAssetAsync(scene);
    }
}
