/*
 * Picks a colour by dragging on a hue ring and on a square of saturation against brightness. A
 * press that lands on either shape captures the pointer, and its moves go through Direction or
 * Position into the component properties. Change then stores the component, raises its own event
 * and last sends a ChangeEvent with the whole colour; the methods without notification store and
 * repaint only. The hue alone determines the gradient texture, while saturation and brightness
 * just move the marker over it.
 */
namespace Runtime.SharedUI;

/// <summary>A ring of hues around a square of saturation against brightness, each with a marker to drag.</summary>
public sealed class GraphicColorPicker : Element
{
    private const float PositionMarkerOutlineThickness = 2;
    private const float ImageMarkerRadiusFactor = 0.05f;
    private const float MarkerLineWidth = 1;
    private const float ColorWheelThickness = 0.1f;
    /// <summary>
    /// Radius of the middle of the ring's stroke, as a share of the wheel's shorter side. With a
    /// thickness of 0.1 the ring spans 0.375 to 0.475, which leaves room for a square of half that
    /// side, whose corners reach 0.354.
    /// </summary>
    private const float ColorWheelCircleRadiusFactor = 0.425f;
    private const float ImageRectSizePercent = 50;
    /// <summary>
    /// At full saturation and brightness one RGB channel changes linearly within each sixth of the
    /// hue, so seven colours, red at both ends, are enough to blend the ring.
    /// </summary>
    private const int HueSectors = 6;
    private const int TextureSize = 16;

    // At the square's edge half the marker lies outside it; this is room for that in a picker that fills a screen.
    private const float MarkerOverhang = 32;

    private readonly Texture2D _gradientTexture =
        new(TextureSize, TextureSize, TextureFormat.Rgb24) { Wrap = TextureWrap.Clamp };
    private readonly Element _colorWheel = new() { Style = { FlexGrow = 1 } };
    private readonly Image _innerImage = new() { PaintMargin = MarkerOverhang };
    private float _hue;
    private float _saturation;
    private float _brightness = 1;
    private Color _announced = Color.White;

    public GraphicColorPicker()
    {
        Style.FlexGrow = 1;
        _innerImage.Style.Width = _innerImage.Style.Height = Length.Percent(ImageRectSizePercent);
        _innerImage.Style.Set("margin: auto");
        _innerImage.Texture = _gradientTexture;
        Add(_colorWheel).Add(_innerImage);
        UpdateGradientTexture();

        _colorWheel.Painting += PaintWheel;
        _innerImage.Painting += canvas => PaintMarker(canvas, Position, ImageMarkerRadiusFactor * Square.Width);
        // Only the angle counts on the ring, so a drag may leave it and still turn the hue; on the
        // square a drag outside is held at the nearest edge.
        FollowDrags(_colorWheel, IsPointerOnWheel, point => Direction = point - WheelCenter);
        FollowDrags(_innerImage, IsPointerOnImage, point => Position = ImageClampPosition(point));
    }

    /// <summary>Carries the hue as it was given, even outside 0 to 1.</summary>
    public event Action<float>? HueChanged;

    public event Action<float>? SaturationChanged;

    public event Action<float>? BrightnessChanged;

    /// <summary>The ring's colours, evenly spread from hue 0 to hue 1.</summary>
    public static IReadOnlyList<Color> CircleGradient { get; } =
        [.. Enumerable.Range(0, HueSectors + 1).Select(sector => Color.FromHsv((float)sector / HueSectors, 1, 1))];

    public float Hue { get => _hue; set => Change(SetHueWithoutNotify, HueChanged, value); }

    public float Saturation { get => _saturation; set => Change(SetSaturationWithoutNotify, SaturationChanged, value); }

    public float Brightness { get => _brightness; set => Change(SetBrightnessWithoutNotify, BrightnessChanged, value); }

    public Color Value
    {
        get => Color.FromHsv(_hue, _saturation, _brightness);
        set
        {
            SetValueWithoutNotify(value);
            Announce();
        }
    }

    /// <summary>From the ring's centre towards the hue, which runs counter-clockwise from the right.</summary>
    public Vector2 Direction
    {
        get => new(float.CosPi(2 * _hue), -float.SinPi(2 * _hue));
        // Screen y grows downwards, hence the minus. Atan2Pi returns half turns from -1 to 1;
        // halved and wrapped, straight up (0, -1) gives 0.25, and straight down gives -0.25 and so
        // 0.75. The centre has no angle and takes hue 0.
        set => Hue = value == Vector2.Zero ? 0 : float.Repeat(float.Atan2Pi(-value.Y, value.X) / 2, 1);
    }

    /// <summary>The square's marker, in the coordinates of the image that shows the square.</summary>
    public Vector2 Position
    {
        get => Square.Position + new Vector2(_saturation, 1 - _brightness) * Square.Size;
        set
        {
            // Before layout the square has no size to divide by. In a square of 100 at the origin,
            // the point (25, 10) gives saturation 0.25 and brightness 0.9.
            if (Square is { Width: > 0 } square)
            {
                var share = (value - square.Position) / square.Size;
                Saturation = share.X;
                Brightness = 1 - share.Y;
            }
        }
    }

    private Vector2 WheelCenter => _colorWheel.ContentRect.Center;

    private float WheelSide => ShorterSide(_colorWheel.ContentRect);

    /// <summary>
    /// The largest centred square in the image: a layout of 100 by 60 gives a side of 60 at (20,
    /// 0).
    /// </summary>
    private Rect Square
    {
        get
        {
            var size = new Vector2(ShorterSide(_innerImage.Layout));
            return new Rect((_innerImage.Layout.Size - size) / 2, size);
        }
    }

    public void SetValueWithoutNotify(Color color)
    {
        var (hue, saturation, brightness) = color.ToHsv();
        SetHueWithoutNotify(hue);
        SetSaturationWithoutNotify(saturation);
        SetBrightnessWithoutNotify(brightness);
    }

    public void SetHueWithoutNotify(float hue)
    {
        _hue = float.Clamp01(hue);
        UpdateGradientTexture();
        _colorWheel.Repaint();
    }

    public void SetSaturationWithoutNotify(float saturation)
    {
        _saturation = float.Clamp01(saturation);
        _innerImage.Repaint();
    }

    public void SetBrightnessWithoutNotify(float brightness)
    {
        _brightness = float.Clamp01(brightness);
        _innerImage.Repaint();
    }

    private static float ShorterSide(Rect rect) => MathF.Min(rect.Width, rect.Height);

    private static void FollowDrags(Element area, Func<Vector2, bool> isOnArea, Action<Vector2> moveMarker)
    {
        area.On<PointerDownEvent>(e =>
        {
            if (isOnArea(e.LocalPosition))
            {
                // Capture has to come first, because Follow ignores a pointer that is not
                // captured. A press beside the shape is neither captured nor stopped here.
                area.CapturePointer(e.PointerId);
                Follow(e);
            }
        });
        area.On<PointerMoveEvent>(Follow);
        area.On<PointerUpEvent>(e =>
        {
            area.ReleasePointer(e.PointerId);
            e.StopPropagation();
        });

        void Follow(PointerEvent e)
        {
            if (area.HasPointerCapture(e.PointerId))
            {
                moveMarker(e.LocalPosition);
                e.StopPropagation();
            }
        }
    }

    // Black around white shows on every colour.
    private static void PaintMarker(Canvas canvas, Vector2 center, float outerRadius)
    {
        // For an outer radius of 10 both strokes run at 8: the black one, 3 wide, reaches 9.5 and
        // leaves a rim of 1 on either side of the white, which must be drawn second.
        var radius = outerRadius - PositionMarkerOutlineThickness;
        canvas.StrokeCircle(center, radius, MarkerLineWidth + PositionMarkerOutlineThickness, Color.Black);
        canvas.StrokeCircle(center, radius, MarkerLineWidth, Color.White);
    }

    private void PaintWheel(Canvas canvas)
    {
        // The canvas lays colours clockwise, and the hue runs the other way.
        var (radius, thickness) = (ColorWheelCircleRadiusFactor * WheelSide, ColorWheelThickness * WheelSide);
        canvas.StrokeCircle(WheelCenter, radius, thickness, CircleGradient.Reverse());
        PaintMarker(canvas, WheelCenter + radius * Direction, thickness / 2);
    }

    /// <summary>
    /// With a side of 200 the ring takes presses between 75 and 95 from the centre; a wheel without
    /// size takes none.
    /// </summary>
    private bool IsPointerOnWheel(Vector2 point) =>
        MathF.Abs(Vector2.Distance(point, WheelCenter) - ColorWheelCircleRadiusFactor * WheelSide)
            < ColorWheelThickness / 2 * WheelSide;

    /// <summary>
    /// A point that clamping leaves unchanged lies in the square, edges included.
    /// </summary>
    private bool IsPointerOnImage(Vector2 point) => ImageClampPosition(point) == point;

    private Vector2 ImageClampPosition(Vector2 point) => Vector2.Clamp(point, Square.Position, Square.Max);

    private void UpdateGradientTexture()
    {
        _gradientTexture.Fill((x, y) => Color.FromHsv(_hue, (float)x / TextureSize, (float)y / TextureSize));
        _innerImage.Repaint();
    }

    /// <summary>
    /// The order matters to listeners: by the time the ChangeEvent goes out, the component is
    /// stored and its own event has been handled.
    /// </summary>
    private void Change(Action<float> store, Action<float>? changed, float component)
    {
        store(component);
        changed?.Invoke(component);
        Announce();
    }

    private void Announce()
    {
        (var previous, _announced) = (_announced, Value);
        Send(new ChangeEvent<Color>(previous, _announced));
    }
}
