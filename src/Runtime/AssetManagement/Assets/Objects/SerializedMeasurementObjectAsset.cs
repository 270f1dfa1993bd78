using Engine;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.AssetManagement.Assets;

/// <summary>A measuring tool. Its template is the whole of it, so it is never copied from a live object.</summary>
public sealed class SerializedMeasurementObjectAsset : SerializedObjectAsset
{
    [BsonElement]
    public SerializedTransform? MeasureTarget { get; set; }

    public override Vector3 PlacementSize => new(0.2f);

    public override Task CopyDataFromAsync(SceneObject asset) =>
        Task.FromException(new NotImplementedException("A measuring tool cannot be saved from the scene."));

    public override Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        MakeMovable(obj);
        return Task.CompletedTask;
    }
}
