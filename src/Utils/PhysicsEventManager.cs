using Engine;

namespace Utils;

/// <summary>Raises <see cref="App.FixedUpdate"/>.</summary>
public sealed class PhysicsEventManager : Component
{
    protected override void OnAwake() => Application.Quitting += App.ClearFixedUpdate;

    protected override void OnFixedUpdate() => App.InvokeFixedUpdate();

    protected override void OnDestroy() => Application.Quitting -= App.ClearFixedUpdate;
}
