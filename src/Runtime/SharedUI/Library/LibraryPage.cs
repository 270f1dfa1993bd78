using Engine.UI;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>The page from which everything stored on this device is deleted.</summary>
public sealed class LibraryPage : Page
{
    public Signal DeleteAllAssetsClicked { get; } = new();

    protected override void OnEnable() => DeleteAllAssetsClicked.Add(
        static () => IAssetManager.Instance?.DeleteAllAssetsAsync().PrintExceptionsOnFaulted());
}
