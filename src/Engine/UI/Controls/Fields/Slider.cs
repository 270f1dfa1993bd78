/*
 * Edits a float by moving a dragger along a track. Pointer and key input go through Choose, which
 * applies Step, and then through the Value setter to SetValueWithoutNotify, which clamps and calls
 * ShowValue. The dragger's place follows from the flex shares of the elements on its two sides.
 * The low value may exceed the high one, which reverses the direction.
 */
using Engine.Windowing;

namespace Engine.UI;

/// <summary>Chooses a number within a range, at first 0 to 1, by dragging or with the arrow keys.</summary>
public class Slider : Field<float>
{
    private const string FillClass = "slider--fill";
    private const float KeyStepsPerRange = 20;

    private readonly Element _before = new Element().WithClass("slider__fill");
    private readonly Element _after = new();
    private float _lowValue;
    private float _highValue = 1;
    private float _grabOffset;

    public Slider()
        : base("slider", 0)
    {
        // The two sides share out what the dragger leaves, so its place needs no measuring.
        DragContainer.Style.FlexDirection = FlexDirection.Row;
        _before.Style.Set("flex-direction: row; justify-content: flex-end; flex-shrink: 0");
        Input.Add(DragContainer).WithChildren(_before.WithChildren(Dragger), _after);
        Fill = true;
        ShowValue();
        DragContainer.On<PointerDownEvent>(OnPointerDown);
        DragContainer.On<PointerMoveEvent>(Follow);
        On<KeyDownEvent>(OnKeyDown);
    }

    /// <summary>The track, which holds the pointer during a drag.</summary>
    public Element DragContainer { get; } = new Element { Name = "drag-container" }.WithClass("slider__track");

    public Element Dragger { get; } = new Element { Name = "dragger" }.WithClass("slider__dragger");

    /// <summary>
    /// Assigning Value to itself clamps it to the new range and redraws the dragger. A change event
    /// follows only if the clamp altered the value.
    /// </summary>
    public float LowValue { get => _lowValue; set => SetProperty(ref _lowValue, value, () => Value = Value); }

    public float HighValue { get => _highValue; set => SetProperty(ref _highValue, value, () => Value = Value); }

    /// <summary>The user can only choose whole multiples of this above the low value; 0 allows any number.</summary>
    public float Step { get; set; }

    /// <summary>Whether the track is coloured up to the dragger, as it is at first.</summary>
    public bool Fill { get => HasClass(FillClass); set => SetClass(FillClass, value); }

    public override void SetValueWithoutNotify(float value)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so a reversed range is sorted
        // first. It would also let NaN through, hence the separate case.
        var (least, most) = (Math.Min(_lowValue, _highValue), Math.Max(_lowValue, _highValue));
        base.SetValueWithoutNotify(float.IsNaN(value) ? _lowValue : Math.Clamp(value, least, most));
        ShowValue();
    }

    private void ShowValue()
    {
        // Equal bounds would divide by zero. A reversed range works out as well: from 10 to 0, the
        // value 7 gives -3 / -10 = 0.3.
        var share = _highValue == _lowValue ? 0 : (Value - _lowValue) / (_highValue - _lowValue);
        _before.Style.FlexGrow = share;
        _after.Style.FlexGrow = 1 - share;
    }

    /// <summary>
    /// Counts steps from the low value: from 0 to 1 with a step of 0.3, End asks for 1 and gets
    /// 0.9. Values set by code bypass this rounding.
    /// </summary>
    private void Choose(float value) =>
        Value = Step > 0 ? _lowValue + MathF.Round((value - _lowValue) / Step) * Step : value;

    private void OnPointerDown(PointerDownEvent press)
    {
        if (press.Button == PointerButton.Primary)
        {
            var half = Dragger.Layout.Width / 2;
            // Keeps the distance between the pointer and the dragger's middle, so grabbing it
            // off-centre does not make it jump. A press elsewhere on the track uses 0, which
            // centres the dragger on the pointer.
            _grabOffset = Dragger.Contains(press.Target) ? Dragger.PanelToLocal(press.Position).X - half : 0;
            // Follow ignores a pointer that is not captured, so the capture has to come first.
            DragContainer.CapturePointer(press.PointerId);
            Follow(press);
        }
    }

    private void Follow(PointerEvent pointer)
    {
        var (track, dragger) = (DragContainer.ContentRect, Dragger.Layout.Width);
        if (DragContainer.HasPointerCapture(pointer.PointerId) && track.Width > dragger)
        {
            // The dragger's middle travels the track's width less its own. With a track 210 wide
            // starting at 0, a dragger of 10 and no grab offset, a pointer at 105 gives (105 - 5)
            // / 200 = 0.5. The guard above keeps the divisor positive.
            var share = (pointer.LocalPosition.X - _grabOffset - track.X - dragger / 2) / (track.Width - dragger);
            Choose(float.Lerp(_lowValue, _highValue, float.Clamp01(share)));
        }
    }

    private void OnKeyDown(KeyDownEvent press)
    {
        // The step takes the sign of the range, so Right and Up move towards the high value even
        // when that is the smaller one. Without a Step, a range of 0 to 1 moves by 0.05.
        var step = Step > 0
            ? MathF.CopySign(Step, _highValue - _lowValue)
            : (_highValue - _lowValue) / KeyStepsPerRange;
        float? wanted = press.Key switch
        {
            Key.Left or Key.Down => Value - step,
            Key.Right or Key.Up => Value + step,
            Key.Home => _lowValue,
            Key.End => _highValue,
            _ => null,
        };
        if (wanted is { } value)
        {
            press.StopPropagation();
            Choose(value);
        }
    }
}
