using Engine;

namespace Runtime.Utils;

/// <summary>Announces its own destruction, and so that of the object it is put on.</summary>
public sealed class DestroyWatcher : Component
{
    public event Action? Destroying;

    protected override void OnDestroy() => Destroying?.Invoke();
}
