using Engine;
using Runtime.Utils;

namespace Runtime.Avatars;

/// <summary>Marks a viewpoint as the user's head.</summary>
public sealed class HeadRepresentationTarget : BaseRepresentationTarget
{
    /// <summary>Once everything has started, the target is enabled if this is.</summary>
    public required Component Dependency { get; init; }

    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected override void OnStart() => FollowDependencyAsync().PrintExceptionsOnFaulted();

    private async Task FollowDependencyAsync()
    {
        await Wait.NextFrame(DestroyToken);
        Enabled = Dependency.Enabled;
    }
}
