/*
 * Edits one opaque colour through a graphic picker, three sliders or a hexadecimal text, and
 * brings the others in step with whichever was used. The sliders hold the state: Value is computed
 * from them, so they must be up to date before the text is rewritten or a change is sent. Input
 * from a child goes through its handler to UpdateHex or ApplyHex and ends in Announce. The
 * handlers pass values on without notification, so that the children do not set each other off.
 */
using Mirendo.SharedUI.SliderComponent;
using Mirendo.SharedUI.TextFieldComponent;

namespace Runtime.SharedUI;

/// <summary>
/// The colour field: a graphic picker in a foldout, three sliders and a hexadecimal text, kept in step.
/// </summary>
public sealed class ColorPicker : Element
{
    private const float GraphicHeight = 200;
    /// <summary>
    /// A squared distance, so colours less than 0.00001 apart count as equal. One step of an 8-bit
    /// channel, 1/255, squares to about 0.000015 and is well above it.
    /// </summary>
    private const float SameColorDistanceSquared = 1e-10f;
    private const string Table = "MainMenu";

    private readonly Foldout _nameLabel = new();
    private readonly GraphicColorPicker _graphicColorPicker = new() { Style = { Height = GraphicHeight } };
    private readonly SliderComponent _hueSlider = CreateSlider("hue-value", "e40a");
    private readonly SliderComponent _saturationSlider = CreateSlider("saturation-value", "e91c");
    private readonly SliderComponent _brightnessSlider = CreateSlider("brightness-value", "f7e8");
    private readonly TextFieldComponent _hexTextField = new() { Name = "hex-value", IsDelayed = true };

    /// <summary>The new colour of the last change event.</summary>
    private Color _value;

    public ColorPicker()
    {
        _nameLabel.Toggle.Input.Style.Set("flex-direction: row-reverse; justify-content: space-between; width: 100%");
        _nameLabel.ContentContainer.Style.Set("margin-left: 0; margin-right: 0");
        _nameLabel.Add(_graphicColorPicker);
        Add(new Box().WithChildren(_nameLabel, _hueSlider, _saturationSlider, _brightnessSlider, _hexTextField));

        // The graphic picker raises these before it sends its ChangeEvent, so the sliders already
        // hold the new components when the handler below reads Value.
        _graphicColorPicker.HueChanged += _hueSlider.SetValueWithoutNotify;
        _graphicColorPicker.SaturationChanged += _saturationSlider.SetValueWithoutNotify;
        _graphicColorPicker.BrightnessChanged += _brightnessSlider.SetValueWithoutNotify;
        _graphicColorPicker.On<ChangeEvent<Color>>(e =>
        {
            // Listeners are to hear of each change once, from this field.
            e.StopPropagation();
            UpdateHex();
        });
        // The lambdas read the sliders when called, so a handle shows the value just reached: the
        // hue at full strength, the saturation in the current hue, the brightness as a grey.
        Connect(_hueSlider, _graphicColorPicker.SetHueWithoutNotify, () => Color.FromHsv(HueValue, 1, 1));
        Connect(_saturationSlider, _graphicColorPicker.SetSaturationWithoutNotify,
            () => Color.FromHsv(HueValue, SaturationValue, 1));
        Connect(_brightnessSlider, _graphicColorPicker.SetBrightnessWithoutNotify,
            () => Color.FromHsv(0, 0, BrightnessValue));
        _hexTextField.ValueChanged += text => ApplyHex(text, greyKeepsHue: true);

        SetBinding(nameof(HueLabel), new LocalizedString(Table, "hue"));
        SetBinding(nameof(SaturationLabel), new LocalizedString(Table, "saturation"));
        SetBinding(nameof(BrightnessLabel), new LocalizedString(Table, "brightness"));
        SetBinding(nameof(HexLabel), new LocalizedString(Table, "hex"));
        // The graphic picker starts out white on its own; this brings it and the text to the
        // colour the sliders start with.
        SetValueWithoutNotify(Value);
    }

    /// <summary>The title of the foldout.</summary>
    public string NameLabel { get => _nameLabel.Text; set => _nameLabel.Text = value; }

    public string HueLabel { get => _hueSlider.Label; set => _hueSlider.Label = value; }

    public float HueValue { get => _hueSlider.Value; set => _graphicColorPicker.Hue = _hueSlider.Value = value; }

    public string SaturationLabel { get => _saturationSlider.Label; set => _saturationSlider.Label = value; }

    public float SaturationValue
    {
        get => _saturationSlider.Value;
        set => _graphicColorPicker.Saturation = _saturationSlider.Value = value;
    }

    public string BrightnessLabel { get => _brightnessSlider.Label; set => _brightnessSlider.Label = value; }

    public float BrightnessValue
    {
        get => _brightnessSlider.Value;
        set => _graphicColorPicker.Brightness = _brightnessSlider.Value = value;
    }

    public string HexLabel { get => _hexTextField.Label; set => _hexTextField.Label = value; }

    public string HexValue
    {
        get => _hexTextField.Value;
        set
        {
            _hexTextField.Value = value;
            // Comes after the field has its text, so that for a grey the hue slider takes the
            // parsed colour's hue, whereas a grey typed by the user leaves that slider alone.
            ApplyHex(value, greyKeepsHue: false);
        }
    }

    /// <summary>Always opaque. A change sends a <see cref="ChangeEvent{T}"/>.</summary>
    public Color Value
    {
        get => Color.FromHsv(HueValue, SaturationValue, BrightnessValue);
        set
        {
            // Alpha is left out, since a change of alpha alone cannot show in an opaque Value.
            if (Vector3.DistanceSquared(value.Rgb, Value.Rgb) >= SameColorDistanceSquared)
            {
                SetValueWithoutNotify(value);
                SendChangeEvent();
            }
        }
    }

    public void SetValueWithoutNotify(Color color)
    {
        Show(color, greyKeepsHue: false);
        ShowHex(color);
    }

    private static SliderComponent CreateSlider(string name, string handleIcon) =>
        new() { Name = name, HighValue = 1, Fill = true, HandleIconCodePoint = handleIcon };

    /// <param name="handleColor">What the slider's handle shows while it is dragged.</param>
    private void Connect(SliderComponent slider, Action<float> showInGraphic, Func<Color> handleColor)
    {
        // Kept per slider and shared by its handlers. HandleClickColor shows at once and stays
        // until a release, so it is set only between press and release.
        var isDragging = false;
        slider.DragContainer.On<PointerDownEvent>(_ => SetDragging(true), EventPhase.TrickleDown);
        slider.DragContainer.On<PointerUpEvent>(_ => SetDragging(false), EventPhase.TrickleDown);
        slider.DragContainer.On<PointerCancelEvent>(_ => SetDragging(false), EventPhase.TrickleDown);
        slider.ValueChanged += component =>
        {
            // Passing the flag unchanged refreshes the handle's colour during a drag; a value set
            // from code leaves the handle as it is.
            SetDragging(isDragging);
            UpdateHex();
            showInGraphic(component);
        };

        void SetDragging(bool value)
        {
            isDragging = value;
            if (isDragging)
            {
                slider.HandleClickColor = handleColor();
            }
        }
    }

    private void Show(Color color, bool greyKeepsHue)
    {
        var (hue, saturation, brightness) = color.ToHsv();
        // A grey has no hue of its own: "#808080" typed while the hue slider is at 0.6 sets the
        // saturation to 0 and leaves that slider at 0.6.
        if (saturation > 0 || !greyKeepsHue)
        {
            _hueSlider.SetValueWithoutNotify(hue);
        }

        _saturationSlider.SetValueWithoutNotify(saturation);
        _brightnessSlider.SetValueWithoutNotify(brightness);
        _graphicColorPicker.SetValueWithoutNotify(color);
    }

    private void ShowHex(Color color) => _hexTextField.SetValueWithoutNotify("#" + color.ToHexRgb());

    private void ApplyHex(string text, bool greyKeepsHue)
    {
        // Text that does not parse changes no colour and sends nothing; text that does is left as
        // written.
        if (Color.TryParseHtml(text, out var color))
        {
            Show(color, greyKeepsHue);
            Announce();
        }
    }

    private void UpdateHex()
    {
        ShowHex(Value);
        Announce();
    }

    private void Announce()
    {
        SendChangeEvent();
        NotifyPropertyChanged(nameof(Value));
    }

    /// <summary>
    /// The right-hand tuple is read before either target is written, so the event pairs the colour
    /// last sent with the current one.
    /// </summary>
    private void SendChangeEvent()
    {
        (var previous, _value) = (_value, Value);
        Send(new ChangeEvent<Color>(previous, _value));
    }
}
