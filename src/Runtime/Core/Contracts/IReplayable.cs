using Engine;

namespace Runtime.Interfaces;

/// <summary>An object whose state can be undone and redone.</summary>
public interface IReplayable
{
    event Action? BeforeUndo;

    Component OwnerComponent { get; }

    void Undo();

    void Redo();

    /// <summary>Records the current state as a checkpoint.</summary>
    void Add();
}
