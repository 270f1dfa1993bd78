/*
 * Starts a drag when a library row is clicked and serves the preview ghost as its pointer. The
 * interactor behind the click is copied into a field, from which the held state, the rotation and
 * the ray are then read. OnUpdate takes the mark off the tile once the ghost has stopped dragging.
 * The component is also the data source for its content element, and sizes the rows to fill the
 * panel.
 */
using Engine;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Runtime.Player;
using Runtime.SpatialUI;

namespace Runtime.SharedUI;

/// <summary>The document that holds the library, out of which the user drags placeables into the room.</summary>
public sealed class PlaceableContentDocument : Component, IPlacementPointer, ISelectClickReceiver
{
    private const int ScrollerMargin = 10;
    private const int LeastRowHeight = 150;

    // A selection's gizmo is on that layer too, but as triggers.
    private static readonly QueryFilter Documents = new(LayerMask.Of(Layers.UI)) { IgnoreTriggers = true };

    private Document _uiDocument = null!;
    private PreviewGhost _previewGhost = null!;
    private PlaceableLibrary _library = null!;
    private ScrollView _placeableView = null!;
    private NearFarInteractor? _dragInteractor;
    private Button? _draggedButton;

    public required Template PreviewGhostTemplate { get; init; }

    /// <summary>
    /// Set just before the document is clicked and cleared right after, so BeginDrag has to keep
    /// its own reference.
    /// </summary>
    public Interactor? Interactor { get; set; }

    public bool IsHeld => DragInteractor is { SelectInput.IsPressed: true };

    public float RotateInput => DragInteractor?.RotateInput ?? 0;

    public bool IsLoading => _library.State == PlaceableLibrary.LibraryState.Loading;

    public bool HasFailed => _library.State == PlaceableLibrary.LibraryState.Failed && _library.IsPickerShown;

    public bool IsPickerShown => _library.IsPickerShown;

    public bool LacksFurniture => _library is
    {
        State: PlaceableLibrary.LibraryState.Ready, IsPickerShown: true, HasImportedGroups: false,
    };

    /// <summary>
    /// A destroyed interactor counts as none: IsHeld is then false, RotateInput 0 and TryGetRay
    /// fails.
    /// </summary>
    private NearFarInteractor? DragInteractor => _dragInteractor is { IsDestroyed: false } ? _dragInteractor : null;

    /// <summary>False while the ray is on a document, even one that shows through a wall.</summary>
    public bool TryGetRay(out Ray ray)
    {
        if (DragInteractor is not { } interactor)
        {
            ray = default;
            return false;
        }

        var origin = interactor.RayOrigin.Position;
        ray = new Ray(origin, (interactor.RayEndPoint - origin).Normalized);
        // The ray is filled in even when a document blocks it and the result is false.
        return !RayHitsUI(ray);
    }

    protected override void OnAwake()
    {
        _uiDocument = SceneObject.Get<Document>();
        _previewGhost = PreviewGhostTemplate.Instantiate().Get<PreviewGhost>();
        _library = _uiDocument.Root.Get<PlaceableLibrary>();
        _placeableView = _library.Get<ScrollView>(PlaceableLibrary.ViewName);
        _uiDocument.Root.Get("PlaceableContent").DataSource = this;
    }

    protected override void OnEnable()
    {
        _library.RowCreated += OnRowCreated;
        _placeableView.On<GeometryChangedEvent>(RefreshRowHeight);
    }

    protected override void OnUpdate()
    {
        if (_draggedButton is not null && !_previewGhost.IsDragging)
        {
            MarkAsDragged(null);
        }
    }

    protected override void OnDisable()
    {
        _library.RowCreated -= OnRowCreated;
        _placeableView.Off<GeometryChangedEvent>(RefreshRowHeight);
    }

    protected override void OnDestroy() => _previewGhost.SceneObject.Destroy();

    private static bool RayHitsUI(Ray ray) => PhysicsQuery.Raycast(ray, out _, filter: Documents);

    private void OnRowCreated(PlaceableLibrary.Row row)
    {
        // Enabling the document again brings the existing rows here a second time.
        if (!row.Button.HasClass(DocumentInteractable.DragSourceClass))
        {
            // The class doubles as the sign that the click handler is attached. OnDisable leaves
            // both in place, and a second handler would begin the drag twice.
            row.Button.AddClass(DocumentInteractable.DragSourceClass);
            row.Button.Clicked += () => BeginDrag(row);
        }
    }

    private void BeginDrag(PlaceableLibrary.Row row)
    {
        // A click with no interactor set, or with one of another type, starts nothing.
        if (Interactor is NearFarInteractor interactor)
        {
            _dragInteractor = interactor;
            var asset = row.Asset;
            _previewGhost.BeginDrag(
                row.Guid, asset.PlacementSize, asset.PlacementShape, asset.PlacementSnapDirection, this);
            MarkAsDragged(row.Button);
        }
    }

    // The preview shows only once the ray has left the document. Until then, the tile says what is being held.
    private void MarkAsDragged(Button? button)
    {
        _draggedButton?.IsChecked = false;
        _draggedButton = button;
        _draggedButton?.IsChecked = true;
    }

    private void RefreshRowHeight(GeometryChangedEvent change)
    {
        // Measured from the view's top to the panel's bottom, not from the view's current height,
        // which is set below.
        var height = _uiDocument.Panel.Size.Y - _placeableView.PanelBounds.Position.Y;
        // With 670 left, (670 - 10) / 150 gives 4 rows of 165 each. With 130 left the division
        // gives 0, so the minimum of 1 avoids dividing by zero and yields one row of 120, below
        // the usual least height.
        var rowsPerColumn = Math.Max(1, ((int)height - ScrollerMargin) / LeastRowHeight);
        _placeableView.Style.Height = height;
        _library.RowHeight = (height - ScrollerMargin) / rowsPerColumn;
    }
}
