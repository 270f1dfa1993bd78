namespace Runtime.Player;

/// <summary>The server's record of a sketch: the strokes that stand, and those that can be redone.</summary>
public sealed class SketchHistory
{
    public const int MaxHistory = 4096;
    public const int MaxRedo = 128;

    private readonly List<SketchStrokeData> _history = [];
    private readonly List<SketchStrokeData> _redo = [];

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<SketchStrokeData> Strokes => _history;

    public bool Contains(ulong author, int id) => _history.Exists(stroke => stroke.Author == author && stroke.Id == id);

    /// <summary>A full history keeps what it has, and forgets the new stroke.</summary>
    public void Add(SketchStrokeData stroke)
    {
        if (_history.Count < MaxHistory)
        {
            _history.Add(stroke);
        }

        _redo.Clear();
    }

    /// <summary>The newest stroke, whoever drew it; null if there is none.</summary>
    public SketchStrokeData? Undo()
    {
        var undone = MoveNewest(_history, _redo);
        if (_redo.Count > MaxRedo)
        {
            _redo.RemoveAt(0);
        }

        return undone;
    }

    public SketchStrokeData? Redo() => MoveNewest(_redo, _history);

    private static SketchStrokeData? MoveNewest(List<SketchStrokeData> from, List<SketchStrokeData> to)
    {
        if (from is not [.., var newest])
        {
            return null;
        }

        from.RemoveAt(from.Count - 1);
        to.Add(newest);
        return newest;
    }
}
