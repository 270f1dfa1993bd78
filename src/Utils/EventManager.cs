using Engine;

namespace Utils;

/// <summary>Raises the frame events of <see cref="App"/>.</summary>
public sealed class EventManager : Component
{
    protected override void OnAwake() => Application.Quitting += OnQuitting;

    protected override void OnUpdate()
    {
        App.InvokeEarlyUpdate();
        App.InvokeUpdate();
    }

    protected override void OnLateUpdate()
    {
        App.InvokeLateUpdate();
        App.InvokeLastUpdate();
    }

    protected override void OnDestroy() => Application.Quitting -= OnQuitting;

    private static void OnQuitting()
    {
        App.ClearUpdate();
        App.ClearLateUpdate();
        App.ClearEarlyUpdate();
        App.ClearLastUpdate();
    }
}
