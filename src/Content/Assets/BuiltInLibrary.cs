/*
 * Lists the assets that AssetTemplates offers through its built-in source, each made of a fixed
 * GUID, a document to load and a picture of its model.
 */
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;

namespace Content;

/// <summary>What the library offers on every installation. Peers know these by GUID, so none may ever change.</summary>
public static class BuiltInLibrary
{
    public const string HumanGuid = "b83a5e17-40c9-4d6b-a1f8-2e9c07d5643b";
    public const string RulerGuid = "2c7e90d4-5b1a-4f38-96e2-8a04c3d7f15b";
    public const string ProbeGuid = "e5418f6a-c27d-4093-b8a5-71f3d60e9c24";
    public const string SprayCanGuid = "3c7e91d2-5a08-4f63-b4d9-81e6a20c7f15";

    /// <summary>
    /// Each call makes new documents and draws the pictures at once, so the graphics device has to
    /// be open by then: without one BuiltInPreview.Of returns null in place of a picture.
    /// </summary>
    public static IReadOnlyList<BuiltInAsset> CreateAssets() =>
    [
        new(HumanGuid, new SerializedHumanObjectAsset { Name = "Human" },
            BuiltInPreview.Of(FigureTemplates.AddPortrait)),
        new(RulerGuid, new SerializedMeasurementObjectAsset { Name = "Ruler", MeasureTarget = new() },
            BuiltInPreview.Of(MeasuringTemplates.AddRulerPortrait)),
        new(ProbeGuid, new SerializedMeasurementObjectAsset { Name = "Measurement probe" },
            BuiltInPreview.Of(MeasuringTemplates.AddProbePortrait)),
        new(SprayCanGuid, new SerializedSketchObjectAsset { Name = "Spray can" },
            BuiltInPreview.Of(SketchTemplates.AddPortrait)),
    ];
}
