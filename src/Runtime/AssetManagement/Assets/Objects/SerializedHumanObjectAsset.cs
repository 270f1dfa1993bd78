/*
 * Stores the names of a figure's model and animation, and on apply writes them into the figure's
 * NetworkedModelVariantController, which only the server does.
 */
using Engine;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>A human figure; without names it shows the default model and animation.</summary>
public sealed class SerializedHumanObjectAsset : SerializedObjectAsset
{
    public static readonly Vector3 FigureSize = new(0.44f, 1.8f, 0.44f);

    [BsonElement]
    public string? ModelName { get; set; }

    [BsonElement]
    public string? AnimationName { get; set; }

    public override Vector3 PlacementSize => FigureSize;

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        // Two empty names mean that nothing was chosen, so the document keeps what it had; if just
        // one is set, both are copied, the empty one included.
        if (asset.Find<NetworkedModelVariantController>() is { } variant
            && (variant.ModelName.Value, variant.AnimationName.Value) != ("", ""))
        {
            (ModelName, AnimationName) = (variant.ModelName.Value, variant.AnimationName.Value);
        }
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        if (method == InstantiateMethod.Server
            && obj.Find<NetworkedModelVariantController>() is { IsSpawned: true } variant)
        {
            // Each name falls back by itself, so a document with an animation but no model shows
            // the default model in that animation.
            variant.ModelName.Value = string.IsNullOrEmpty(ModelName) ? variant.DefaultModelName : ModelName;
            variant.AnimationName.Value =
                string.IsNullOrEmpty(AnimationName) ? variant.DefaultAnimationName : AnimationName;
        }

        MakeMovable(obj);
    }
}
