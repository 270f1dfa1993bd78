using Engine;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.Interfaces;

/// <summary>An object that can be selected and moved: focus it, write to its destination, then unfocus it.</summary>
public interface IClickable
{
    private static IClickable? _selection;
    private static DestroyWatcher? _watcher;

    delegate void ChangeSelectionAction(IClickable? previousSelection, IClickable? newSelection);

    static event ChangeSelectionAction? SelectionChanged;

    /// <summary>The one selected object, which is focused; cleared when that object is destroyed.</summary>
    static IClickable? Selection
    {
        get => _selection;
        set
        {
            if (value == _selection)
            {
                return;
            }

            Watch(value);
            if (_selection is { OwnerComponent.IsDestroyed: false })
            {
                _selection.Unfocus();
            }

            if (value is { OwnerComponent.IsDestroyed: false })
            {
                value.Focus();
            }

            var previous = _selection;
            _selection = value;
            SelectionChanged?.Invoke(previous, value);
        }
    }

    Destination Destination { get; }

    bool AllowRotation { get; }

    bool AdaptScale { get; }

    Component OwnerComponent { get; }

    static void OnBeforeSceneLoaded() => (_selection, _watcher, SelectionChanged) = (null, null, null);

    /// <summary>
    /// Resumes in the frame after the one that lays out and paints the toolbar of a selection made now, for what a
    /// selection changes that the user does not see at once. Made after a frame was drawn, the selection is shown
    /// by the next one.
    /// </summary>
    static async Task AfterSelectionShownAsync(CancellationToken cancellation = default)
    {
        await Wait.EndOfFrame(cancellation);
        await Wait.NextFrame(cancellation);
    }

    static void OnDestroyingSelection() => Selection = null;

    void Focus();

    void Unfocus();

    private static void Watch(IClickable? selection)
    {
        if (_watcher is not null)
        {
            _watcher.Destroying -= OnDestroyingSelection;
            _watcher.Destroy();
            _watcher = null;
        }

        if (selection?.OwnerComponent is { IsDestroyed: false, SceneObject: { IsBeingDestroyed: false } selected })
        {
            _watcher = selected.Add<DestroyWatcher>();
            _watcher.Destroying += OnDestroyingSelection;
        }
    }
}
