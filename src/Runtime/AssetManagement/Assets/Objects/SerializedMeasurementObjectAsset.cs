using Engine;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>A measuring tool. Its template is the whole of it, so it is never copied from a live object.</summary>
public sealed class SerializedMeasurementObjectAsset : SerializedObjectAsset
{
    [BsonElement]
    public SerializedTransform? MeasureTarget { get; set; }

    /// <summary>A ruler's two points side by side, and their rings; a probe's sphere. Both are centred on the origin.</summary>
    public override Vector3 PlacementSize => MeasureTarget is null
        ? new Vector3(2 * MeasurementProbe.Radius)
        : new Vector3(
            RulerMeasurement.PointSpacing + (2 * RulerMeasurement.PointRadius),
            2 * RulerMeasurement.PointRadius,
            RulerMeasurement.PointThickness);

    public override PlacementShape PlacementShape =>
        MeasureTarget is null ? PlacementShape.Sphere : PlacementShape.Box;

    public override Task CopyDataFromAsync(SceneObject asset) =>
        Task.FromException(new NotImplementedException("A measuring tool cannot be saved from the scene."));

    public override Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        MakeMovable(obj);
        return Task.CompletedTask;
    }
}
