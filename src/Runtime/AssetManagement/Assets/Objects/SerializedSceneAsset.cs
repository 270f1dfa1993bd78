using Engine;
using Engine.Graphics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Rendering.Merging;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>The root of an imported model. Spawning one replaces everything that was spawned before.</summary>
public sealed class SerializedSceneAsset : SerializedObjectAsset
{
    /// <summary>The <see cref="SerializedObjectGroupAsset"/> of the scene's placeables; empty for none.</summary>
    [BsonElement]
    public Guid ObjectGroup { get; set; }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);

        // A client takes the flags as the server replicates them; a placeable that is hidden now may be shown later.
        if (method != InstantiateMethod.Client)
        {
            obj.FindAllInChildren<Placeable>(includeInactive: true)
                .ForEach(placeable => placeable.EnableContinuousSnap = true);
        }

        // Every device that draws joins the static parts itself; the documents and the session never see the result.
        if (GraphicsDevice.IsOpen && !ImportState.InProgress)
        {
            await StaticMeshMerger.MergeOverFramesAsync(obj, obj.Get<ObjectAssetLoader>().DestroyToken);
        }

        // Merely asking brings the group onto this device, and so into its library.
        if (ObjectGroup != Guid.Empty)
        {
            IAssetManager.Current.GetSerializedAssetByGuidAsync(ObjectGroup).PrintExceptionsOnFaulted();
        }
    }
}
