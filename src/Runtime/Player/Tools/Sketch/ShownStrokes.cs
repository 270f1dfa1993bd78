/*
 * Keeps the finished strokes in the order in which they were added, each with its data and its
 * ribbon. Local strokes arrive with their ribbon ready, while remote and redone ones are rebuilt
 * from their data. Undo and removal both go through TakeNewest, which destroys the ribbon, so the
 * redo stack holds only data.
 */
using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>The finished strokes that a tool shows, with undo and redo of those that were drawn with it.</summary>
internal sealed class ShownStrokes(SketchTool tool, Func<Material> material)
{
    private readonly List<Stroke> _strokes = [];
    private readonly Stack<SketchStrokeData> _redo = [];
    private readonly HashSet<(ulong Author, int Id)> _remoteStrokes = [];

    // A stroke is built whole and sealed at once, so one set of growing arrays serves them all.
    private readonly RibbonBuffers _buffers = new();

    public IEnumerable<SketchStrokeData> All => _strokes.Select(stroke => stroke.Data);

    public bool CanUndo => _strokes.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public void AddLocal(SketchStrokeData data, StrokeRibbon ribbon)
    {
        _strokes.Add(new Stroke(data, ribbon, Local: true));
        _redo.Clear();
    }

    public void AddRemote(SketchStrokeData data)
    {
        // Missing positions compare as false and are dropped too. The set lets a stroke in once,
        // should it arrive twice, for example live and again with the history.
        if (data.Positions?.Length >= SketchStrokeData.MinSamples && _remoteStrokes.Add((data.Author, data.Id)))
        {
            _strokes.Add(new Stroke(data, Build(data), Local: false));
        }
    }

    public void Remove(ulong author, int id)
    {
        TakeNewest(stroke => stroke.Data.Author == author && stroke.Data.Id == id);
        // The key must be forgotten, or a stroke that is restored after an undo would be refused
        // as a duplicate.
        _remoteStrokes.Remove((author, id));
    }

    public bool Undo()
    {
        // Strokes of others are passed over: with a local stroke 1 below a remote stroke 2, this
        // takes 1.
        if (TakeNewest(stroke => stroke.Local) is not { } undone)
        {
            return false;
        }

        _redo.Push(undone.Data);
        return true;
    }

    public bool Redo()
    {
        if (!_redo.TryPop(out var data))
        {
            return false;
        }

        _strokes.Add(new Stroke(data, Build(data), Local: true));
        return true;
    }

    public void Repaint() => _strokes.ForEach(stroke => stroke.Ribbon.Paint());

    public void Destroy()
    {
        _strokes.ForEach(stroke => stroke.Ribbon.Destroy());
        _strokes.Clear();
    }

    private Stroke? TakeNewest(Predicate<Stroke> matches)
    {
        var index = _strokes.FindLastIndex(matches);
        if (index < 0)
        {
            return null;
        }

        var stroke = _strokes[index];
        _strokes.RemoveAt(index);
        stroke.Ribbon.Destroy();
        return stroke;
    }

    private StrokeRibbon Build(SketchStrokeData data)
    {
        var (ribbon, root) = (new StrokeRibbon(tool, material(), data.WorldWidth, _buffers), tool.StrokeRoot);
        // Positions and normals are in the space of the stroke root; without a root they are used
        // as they stand.
        foreach (var (position, normal) in data.Positions!.Zip(data.Normals!))
        {
            // A peer's normal may be of any length, or none.
            var unit = normal.Normalized == Vector3.Zero ? Vector3.Up : normal.Normalized;
            ribbon.Append(root?.TransformPoint(position) ?? position, root?.TransformDirection(unit) ?? unit);
        }

        ribbon.Seal();
        return ribbon;
    }

    private sealed record Stroke(SketchStrokeData Data, StrokeRibbon Ribbon, bool Local);
}
