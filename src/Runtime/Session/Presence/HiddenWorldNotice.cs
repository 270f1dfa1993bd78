using Engine;
using Engine.UI;
using Engine.Xr;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.Alignment;

/// <summary>Tells the user at a window how to get the virtual world back, while it is hidden and not empty.</summary>
public sealed class HiddenWorldNotice : Component
{
    public required Document Document { get; init; }

    public string Key { get; } = RigControls.Desktop.Single(binding => binding.Name == "virtualWorld").Keys;

    protected override void OnAwake() => Document.Root.DataSource = this;

    // The flat-screen view, which suspends the simulator, shows the world regardless.
    protected override void OnLateUpdate() => Document.Enabled =
        Presence.Instance is { IsShown: false }
        && IAssetManager.Instance is { SpawnedAssets.Count: > 0 }
        && XrSystem.Device is DesktopSimulator { IsSuspended: false };
}
