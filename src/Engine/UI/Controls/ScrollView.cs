/*
 * Shifts a content element inside a clipping viewport, and a thumb inside a scroller, by
 * translation along one axis. Wheel, drag and focus handlers end in the ScrollOffset setter, which
 * clamps the offset and places both elements. Refresh recomputes what depends on measured lengths,
 * and runs again when the geometry of viewport, scroller, thumb or content changes. A primary
 * press stores a Drag, from which the move handler derives offsets until a release clears it.
 */
namespace Engine.UI;

/// <summary>A window onto children that may not fit, moved by the wheel, by its scroller or by dragging them.</summary>
public class ScrollView : Element
{
    private const float PixelsPerNotch = 56;

    // Generous, since a ray held by a hand trembles during a click.
    private const float DragThreshold = 12;

    private readonly Element _viewport = new Element().WithClass("scroll-view__viewport");
    private readonly Element _scroller = new Element().WithClass("scroll-view__scroller");
    private readonly Element _thumb = new Element().WithClass("scroll-view__thumb");
    private Drag? _drag;

    public ScrollView()
    {
        AddClass("scroll-view");
        _viewport.Style.Set("overflow: hidden; flex: 1 1 auto");
        // Content that does not shrink can outgrow the viewport, and that excess is the scroll
        // range.
        ContentContainer.Style.Set("flex: 1 0 auto");
        AddPart(_viewport).Add(ContentContainer);
        AddPart(_scroller).Add(_thumb);
        Direction = ScrollDirection.Vertical;

        _viewport.On<GeometryChangedEvent>(_ => Refresh());
        _scroller.On<GeometryChangedEvent>(_ => Refresh());
        _thumb.On<GeometryChangedEvent>(_ => Refresh());
        ContentContainer.On<GeometryChangedEvent>(_ => Refresh());
        On<WheelEvent>(OnWheel);
        // Trickling down records the press before the children's handlers run, so one that stops
        // the event there does not prevent a drag.
        On<PointerDownEvent>(OnPointerDown, EventPhase.TrickleDown);
        On<PointerMoveEvent>(OnPointerMove);
        On<PointerUpEvent>(_ => _drag = null, EventPhase.TrickleDown);
        On<FocusInEvent>(OnFocusIn);
    }

    public sealed override Element ContentContainer { get; } = new Element().WithClass("scroll-view__content");

    /// <summary>Also the direction in which the children follow each other.</summary>
    public ScrollDirection Direction
    {
        get;
        set
        {
            // Stored first, since IsVertical reads it in the lines below.
            field = value;
            SetClass("scroll-view--vertical", IsVertical);
            SetClass("scroll-view--horizontal", !IsVertical);
            _viewport.Style.FlexDirection = _scroller.Style.FlexDirection = ContentContainer.Style.FlexDirection =
                IsVertical ? FlexDirection.Column : FlexDirection.Row;
            Refresh();
        }
    }

    /// <summary>How far the children have been moved, in pixels from their start.</summary>
    public float ScrollOffset
    {
        get;
        set
        {
            // The limit is at least 0, as Clamp needs, and an offset above 0 then implies a limit
            // above 0 to divide by.
            field = Math.Clamp(value, 0, MaxScrollOffset);
            var progress = field > 0 ? field / MaxScrollOffset : 0;
            Shift(ContentContainer, -field);
            Shift(_thumb, progress * ThumbTravel);
        }
    }

    /// <summary>
    /// Rounding down ignores an overflow of less than a pixel: content of 300.6 in a viewport of
    /// 300 gives 0, hence no scroller.
    /// </summary>
    public float MaxScrollOffset => MathF.Floor(Math.Max(LengthOf(ContentContainer) - LengthOf(_viewport), 0));

    private bool IsVertical => Direction == ScrollDirection.Vertical;

    /// <summary>
    /// At least 1, since OnPointerDown divides by it.
    /// </summary>
    private float ThumbTravel => Math.Max(Along(_scroller.ContentRect.Size) - LengthOf(_thumb), 1);

    /// <summary>Scrolls just far enough to show a descendant; of one that does not fit, its start.</summary>
    public void ScrollTo(Element element)
    {
        var start = Along(ContentContainer.PanelToLocal(element.PanelBounds.Position));
        var end = Along(ContentContainer.PanelToLocal(element.PanelBounds.Max));
        // With a viewport of 100 at offset 0, an element from 150 to 180 gives 80, and one from
        // 150 to 300 gives 150, its start.
        ScrollOffset = Math.Min(start, Math.Max(ScrollOffset, end - LengthOf(_viewport)));
    }

    private float Along(Vector2 vector) => IsVertical ? vector.Y : vector.X;

    private float LengthOf(Element element) => Along(element.Layout.Size);

    // Whole pixels keep text sharp.
    private void Shift(Element element, float distance)
    {
        // Zeroing the other axis removes a shift left from before a change of direction.
        element.Style.TranslateX = IsVertical ? 0 : MathF.Round(distance);
        element.Style.TranslateY = IsVertical ? MathF.Round(distance) : 0;
    }

    private void Refresh()
    {
        var overflows = MaxScrollOffset > 0;
        _scroller.IsDisplayed = overflows;
        SetClass("scroll-view--overflowing", overflows);
        // The thumb takes the share in view: 200 of 800 gives 25%.
        _thumb.Style.FlexBasis =
            Length.Percent(overflows ? LengthOf(_viewport) / LengthOf(ContentContainer) * 100 : 100);
        // Runs the setter, which clamps to the new limit and moves content and thumb again.
        ScrollOffset = ScrollOffset;
    }

    private void OnWheel(WheelEvent wheel)
    {
        // Most mice have one wheel, which then serves a horizontal view too.
        var notches = IsVertical || wheel.Notches.X == 0 ? wheel.Notches.Y : wheel.Notches.X;
        var before = ScrollOffset;
        ScrollOffset += notches * PixelsPerNotch;
        // At either end nothing moves, so the event goes on, for instance to an outer view.
        if (ScrollOffset != before)
        {
            wheel.StopPropagation();
        }
    }

    private void OnPointerDown(PointerDownEvent press)
    {
        if (press.Button != PointerButton.Primary)
        {
            return;
        }

        // Content follows the pointer, so its offset falls as the pointer advances. On the
        // scroller, 400 to scroll over 80 of thumb travel makes 5 per pointer pixel.
        var pixelsPerPixel = -1f;
        if (_scroller.Contains(press.Target))
        {
            pixelsPerPixel = MaxScrollOffset / ThumbTravel;
            if (press.Target != _thumb)
            {
                // A press beside the thumb brings its centre to the pointer, as far as the limits
                // allow.
                ScrollOffset += Along(press.Position - _thumb.PanelBounds.Center) * pixelsPerPixel;
            }

            CapturePointer(press.PointerId);
        }

        // Taken after any such jump, so that the drag starts from the new offset.
        _drag = new Drag(press.PointerId, Along(press.Position), ScrollOffset, pixelsPerPixel);
    }

    private void OnPointerMove(PointerMoveEvent move)
    {
        if (_drag is not { } drag || drag.PointerId != move.PointerId || !move.IsPressed || Panel is null)
        {
            return;
        }

        // Measured from the press rather than the last move, so rounding and clamping do not add
        // up.
        var distance = Along(move.Position) - drag.Start;
        if (HasPointerCapture(drag.PointerId))
        {
            ScrollOffset = drag.Offset + distance * drag.PixelsPerPixel;
        }
        else if (MaxScrollOffset > 0 && Math.Abs(distance) > DragThreshold
            && Panel.Pointers.CaptorOf(drag.PointerId) is null)
        {
            // Reached only past the threshold and while no element holds the pointer, so a text
            // field that captured it keeps its drag.
            Panel.Pointers.CancelPress(drag.PointerId);
            CapturePointer(drag.PointerId);
            ScrollOffset = drag.Offset + distance * drag.PixelsPerPixel;
        }
    }

    private void OnFocusIn(FocusInEvent focus)
    {
        if (focus.Target.States.HasFlag(PseudoStates.FocusVisible))
        {
            ScrollTo(focus.Target);
        }
    }

    private sealed record Drag(int PointerId, float Start, float Offset, float PixelsPerPixel);
}
