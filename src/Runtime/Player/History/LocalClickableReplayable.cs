using Engine;
using Runtime.Inspector;
using Runtime.Interfaces;

namespace Runtime.History;

/// <summary>Undoes and redoes the moves of the <see cref="IClickable"/> on its object, on this peer alone.</summary>
public sealed class LocalClickableReplayable : Component, IReplayable
{
    private readonly ClickableUndoHistory _history = new();
    private IClickable _clickable = null!;

    public event Action? BeforeUndo;

    public Component OwnerComponent => this;

    [ShowInApp("MainMenu", "undo", Order = 20, IconCodePoint = "e166", Placement = AppPlacement.QuickAction)]
    public void Undo()
    {
        // A listener may record a checkpoint that is still pending, and that is the one to step back from.
        BeforeUndo?.Invoke();
        if (_history.TryUndo(out var pose))
        {
            ClickableUndoHistory.TeleportClickable(_clickable, pose);
        }
    }

    [ShowInApp("MainMenu", "redo", Order = 21, IconCodePoint = "e15a", Placement = AppPlacement.QuickAction)]
    public void Redo()
    {
        if (_history.TryRedo(out var pose))
        {
            ClickableUndoHistory.TeleportClickable(_clickable, pose);
        }
    }

    public void Add() => _history.Add(Transform.Pose);

    protected override void OnAwake() => _clickable = SceneObject.Get<IClickable>();
}
