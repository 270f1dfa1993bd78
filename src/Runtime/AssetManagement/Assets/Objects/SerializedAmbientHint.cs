/*
 * Carries the ambient hint between a live object's AmbientLightSetter and a document; neither
 * direction adds that component, so it must be there once the base call ends, and
 * ObjectKindClassifier adds it before choosing this kind.
 */
using Engine;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>An object by which a scene asks for a kind of ambient light.</summary>
public sealed class SerializedAmbientHint : SerializedObjectAsset
{
    [BsonElement]
    public AmbientLightSetter.AmbientHint AmbientHint { get; set; }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        AmbientHint = asset.Get<AmbientLightSetter>().Hint;
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        obj.Get<AmbientLightSetter>().Hint = AmbientHint;
    }
}
