/*
 * Loads and shows one tile for each member of the open group. ShowGroupRowsAsync cancels the
 * previous load, drops the rows of other members and updates the rest side by side; UpdateRowAsync
 * then fills, creates or removes a single row. _rows finds the row of a member, so a refresh or a
 * change of language alters tiles that exist already. Group tiles must have left the container
 * before rows are inserted, since positions count rows alone.
 */
using Engine.UI;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

// The members of the open group. A row is made once and then kept up to date in its place.
public sealed partial class PlaceableLibrary
{
    private readonly Dictionary<Guid, Row> _rows = [];
    private Action<Row>? _rowCreated;

    /// <summary>Raised once for every row; a new handler hears of the existing ones at once.</summary>
    public event Action<Row> RowCreated
    {
        add
        {
            _rowCreated += value;
            _rows.Values.ToList().ForEach(value);
        }

        remove => _rowCreated -= value;
    }

    // Tools and figures come before furniture.
    private static int CompareRows(Row first, Row second) => first.IsFurniture == second.IsFurniture
        ? NameOrder.Compare(first.Display.Name, second.Display.Name)
        : first.IsFurniture.CompareTo(second.IsFurniture);

    private async Task ShowGroupRowsAsync(Group group)
    {
        var cancellation = Renew(ref _displayCancellation);
        if (_assetManager is not { } manager || Panel is null || RowTemplate is null)
        {
            return;
        }

        RemoveRowsExcept(group.Members);
        await Task.WhenAll(group.Members.Select(
            guid => UpdateRowAsync(manager, group, guid, cancellation).PrintExceptionsOnFaultedAsync()));
    }

    private async Task UpdateRowAsync(IAssetManager manager, Group group, Guid guid, CancellationToken cancellation)
    {
        var document = await manager.GetSerializedAssetByGuidAsync(guid);
        // Throws when a newer load or the picker has taken over, so a late answer cannot put its
        // tile among theirs.
        cancellation.ThrowIfCancellationRequested();
        if (document is not SerializedObjectAsset asset)
        {
            RemoveRow(guid);
            return;
        }

        var preview = await manager.GetResolvedPreviewAsync(guid) ?? DefaultIcon;
        cancellation.ThrowIfCancellationRequested();
        var display = new PlaceableDisplay(guid, group.Translate(asset.Name ?? ""), preview);
        if (_rows.TryGetValue(guid, out var row))
        {
            (row.Asset, row.Display) = (asset, display);
            return;
        }

        var (root, button) = CreateTile();
        row = new Row(root, button, asset) { Display = display };
        // Handlers get a row whose Display is set but whose tile is not in the container yet.
        _rowCreated?.Invoke(row);
        // The index is the number of rows that sort before this one. With the tool "Lamp" and the
        // furniture "Chair" present, the tool "Pen" counts only "Lamp" and goes in at 1.
        _rowsContainer.Insert(_rows.Values.Count(other => CompareRows(other, row) < 0), root);
        _rows[guid] = row;
    }

    private void RemoveRowsExcept(IEnumerable<Guid> kept) => _rows.Keys.Except(kept).ToList().ForEach(RemoveRow);

    private void RemoveRow(Guid guid)
    {
        if (_rows.Remove(guid, out var row))
        {
            row.Root.RemoveFromParent();
        }
    }

    /// <summary>The tile of one thing that can be placed.</summary>
    public sealed class Row(Element root, Button button, SerializedObjectAsset asset)
    {
        public Guid Guid => Display.Guid;

        public SerializedObjectAsset Asset { get; internal set; } = asset;

        public Element Root => root;

        public Button Button => button;

        public PlaceableDisplay Display
        {
            get => (PlaceableDisplay)root.DataSource!;
            // Records compare by value, so a display that has not changed keeps the object already
            // bound.
            internal set => root.DataSource = value.Equals(root.DataSource) ? root.DataSource : value;
        }

        internal bool IsFurniture => Asset is SerializedPlaceableObjectAsset;
    }
}
