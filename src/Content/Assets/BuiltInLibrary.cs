using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;

namespace Content;

/// <summary>What the library offers on every installation. Peers know these by GUID, so none may ever change.</summary>
public static class BuiltInLibrary
{
    public const string HumanGuid = "b83a5e17-40c9-4d6b-a1f8-2e9c07d5643b";

    public static IReadOnlyList<BuiltInAsset> CreateAssets() =>
    [
        new(HumanGuid, new SerializedHumanObjectAsset { Name = "Human" },
            BuiltInPreview.Of(FigureTemplates.AddPortrait)),
    ];
}
