/*
 * Adds to a slider an icon on its handle, a colour for the pressed handle and a row of two
 * captions. ApplyDragger and DisplayBottomRow derive what is visible from the current icon and
 * texts, and run after a change to these and once at construction. Pointer events on the drag
 * container put the click colour on the handle and take it off again.
 */
namespace Mirendo.SharedUI.SliderComponent;

using Mirendo.SharedUI.MaterialSymbol;
using Mirendo.SharedUI.TextComponent;

/// <summary>A slider whose handle carries an icon and takes a colour while pressed, with captions under it.</summary>
public sealed class SliderComponent : Slider
{
    private const string LightIconClass = "slider-component-icon-light";
    /// <summary>
    /// The highest brightness, about 0.729, at which a colour still counts as dark and gets the
    /// light icon.
    /// </summary>
    private const float BrightestDark = 186 / 255f;
    private const float SameColorDistanceSquared = 1e-10f;

    // Keeps a grey exactly on the threshold dark in spite of rounding.
    private const float BrightnessTolerance = 1e-6f;

    /// <summary>
    /// The weights add up to 1, so the brightness of a grey equals its channel value.
    /// </summary>
    private static readonly Vector3 BrightnessWeights = new(0.299f, 0.587f, 0.114f);

    private readonly Element _bottomRow = new Element().WithClass("slider-component-row");
    private readonly Label _leftLabel = CreateCaption();
    private readonly Label _rightLabel = CreateCaption();
    private readonly MaterialSymbol _handleIconSymbol = new() { IsPickable = false };
    private Texture2D? _handleIconTexture;
    private Color _handleClickColor = new(0.239f, 0.663f, 0.988f);

    public SliderComponent()
    {
        Dragger.Add(_handleIconSymbol);
        _bottomRow.WithChildren(_leftLabel, _rightLabel);
        Add(_bottomRow);
        ApplyDragger();
        DisplayBottomRow();
        // The trickle-down phase lets these run ahead of handlers that wait for the event to
        // bubble.
        DragContainer.On<PointerDownEvent>(_ => ShowClickColor(), EventPhase.TrickleDown);
        DragContainer.On<PointerUpEvent>(_ => ClearClickColor(), EventPhase.TrickleDown);
        DragContainer.On<PointerCancelEvent>(_ => ClearClickColor(), EventPhase.TrickleDown);
    }

    public Texture2D? HandleIconTexture
    {
        get => _handleIconTexture;
        set
        {
            _handleIconTexture = value;
            Dragger.Style.BackgroundImage = value;
            ApplyDragger();
        }
    }

    public string? HandleIconCodePoint
    {
        get => _handleIconSymbol.CodePoint;
        set
        {
            if (value != _handleIconSymbol.CodePoint)
            {
                _handleIconSymbol.CodePoint = value;
                ApplyDragger();
            }
        }
    }

    /// <summary>The colour of the pressed handle. A new one shows at once, until the next release.</summary>
    public Color HandleClickColor
    {
        get => _handleClickColor;
        set
        {
            // Alpha counts here too. A colour that is practically the same is dropped, so setting
            // it does not colour the handle.
            if (Vector4.DistanceSquared(value, _handleClickColor) >= SameColorDistanceSquared)
            {
                SetProperty(ref _handleClickColor, value, ShowClickColor);
            }
        }
    }

    public string LeftText
    {
        get => _leftLabel.Text;
        set => SetProperty(_leftLabel.Text, value, text => _leftLabel.Text = text, DisplayBottomRow);
    }

    public string RightText
    {
        get => _rightLabel.Text;
        set => SetProperty(_rightLabel.Text, value, text => _rightLabel.Text = text, DisplayBottomRow);
    }

    /// <summary>
    /// A plain label with the classes of TextComponent, which gives it the Body2 look.
    /// </summary>
    private static Label CreateCaption() =>
        new Label { IsPickable = false }
            .WithClass(TextComponent.BaseClass, TextComponent.StyleToClass(TextComponent.TextStyle.Body2));

    /// <summary>
    /// Root of the weighted squares of the channels. The default click colour gives about 0.62 and
    /// is dark; pure green gives about 0.77 and is not.
    /// </summary>
    private static bool IsDark(Color color) =>
        MathF.Sqrt(Vector3.Dot(color.Rgb * color.Rgb, BrightnessWeights)) <= BrightestDark + BrightnessTolerance;

    private void ApplyDragger()
    {
        var hasIcon = _handleIconSymbol.HasCodePoint || _handleIconTexture is not null;
        // Null hands size and visibility back to the style sheet. Without an icon the handle
        // shrinks to nothing and is hidden, but remains in the layout.
        Dragger.Style.Width = Dragger.Style.Height = hasIcon ? null : 0;
        Dragger.Style.Visibility = hasIcon ? null : Visibility.Hidden;
        _handleIconSymbol.IsDisplayed = _handleIconSymbol.HasCodePoint;
    }

    /// <summary>
    /// One caption with visible text is enough to keep the row; blank text counts as none.
    /// </summary>
    private void DisplayBottomRow() =>
        _bottomRow.IsDisplayed = !string.IsNullOrWhiteSpace(LeftText) || !string.IsNullOrWhiteSpace(RightText);

    private void ShowClickColor()
    {
        SetClass(LightIconClass, IsDark(_handleClickColor));
        Dragger.Style.BackgroundColor = _handleClickColor;
    }

    private void ClearClickColor()
    {
        RemoveClass(LightIconClass);
        // Null removes the inline colour, so that the style sheet's own applies again.
        Dragger.Style.BackgroundColor = null;
    }
}
