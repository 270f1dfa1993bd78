/*
 * Builds a control in a fixed sequence: the member's type picks it, a binding ties it to the
 * component, and the mark then settles its size, label, width, axes and who may use it.
 * AppPropertyPanel calls CreateProperty or CreateAction for each entry and places the result
 * itself. The class keeps no state; whatever must go on later, such as the ownership poll or the
 * checkpoint on losing focus, is hung on the control. Those callbacks can run after the object is
 * destroyed, so each checks for that first.
 */
using Engine;
using Engine.Networking;
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.SliderComponent;
using Mirendo.SharedUI.TextComponent;
using Mirendo.SharedUI.TextFieldComponent;
using Mirendo.SharedUI.ToggleComponent;
using Runtime.Inspector;
using Runtime.Interfaces;

namespace Runtime.SharedUI.Inspector;

/// <summary>Builds the control for one marked member of a component, and binds it to that member.</summary>
public static class AppControlFactory
{
    /// <summary>
    /// Ownership is polled, so a control can lag behind a change of owner by about this long.
    /// </summary>
    private const int OwnerPollIntervalMs = 250;

    /// <summary>Null, after a warning, if no control suits the property's type.</summary>
    public static Element? CreateProperty(
        Component component, AppPropertyMember member, SceneObject target, bool bindLabel)
    {
        // Types must match exactly, so an enum or a double yields null. A float also depends on
        // its range: Min 0 with Max 1 gives a slider, while equal limits give a plain FloatField.
        if (CreateControl(member) is not { } control)
        {
            Log.Warning($"[ShowInApp] {component.GetType().Name}.{member.Name} has unsupported type "
                + $"{member.ValueType.Name}; no control was generated.");
            return null;
        }

        var mark = member.Attribute;
        (control.Name, control.DataSource) = (member.Name, component);
        ApplyPlacementTheme(control, mark.Placement);
        // The member's name is the binding path, resolved against the component set as data source
        // above.
        control.SetBinding(
            ValuePropertyOf(control), member.Name, member.IsReadOnly ? BindingMode.OneWay : BindingMode.TwoWay);

        // A text display has no place for a label.
        if (bindLabel && control is not TextComponent)
        {
            control.SetBinding(LabelPropertyOf(control), LabelOf(mark));
        }

        // Zero or less leaves the width to the control's own style.
        if (mark.WidthPercent > 0)
        {
            control.Style.Width = Length.Percent(mark.WidthPercent);
        }

        if (control is Vector3Field vector)
        {
            ApplyAxes(vector, mark.Axes);
        }

        // Read-only wins over OwnerOnly: the owner gate's poll sets Enabled itself and would
        // switch the control back on for the owner.
        if (member.IsReadOnly)
        {
            control.Enabled = control is TextComponent;
        }
        else if (mark.OwnerOnly)
        {
            ApplyOwnerGate(control, component);
        }

        if (mark.TransformCheckpoint)
        {
            ApplyTransformCheckpoint(control, target);
        }

        return control;
    }

    /// <summary>
    /// With bindLabel, the mark must have a table and a key, since LabelOf does not check them; the
    /// panel passes it only where HasLabel is true.
    /// </summary>
    public static DualImageButton CreateAction(Component component, AppActionMember action, bool bindLabel)
    {
        var mark = action.Attribute;
        var button = new DualImageButton
        {
            Name = action.Name,
            LeftIconCodePoint = mark.IconCodePoint,
            LeftActiveIconCodePoint = mark.ActiveIconCodePoint,
        };
        ApplyPlacementTheme(button, mark.Placement);
        if (bindLabel)
        {
            button.SetBinding(nameof(Button.Text), LabelOf(mark));
        }

        button.Clicked += () =>
        {
            if (!component.IsDestroyed)
            {
                action.Invoke(component);
            }
        };
        if (mark.OwnerOnly)
        {
            ApplyOwnerGate(button, component);
        }

        return button;
    }

    /// <summary>The bare control for the property's type, or null.</summary>
    public static Element? CreateControl(AppPropertyMember member) => member.ValueType switch
    {
        var type when type == typeof(bool) => CreateToggle(member.Attribute),
        var type when type == typeof(float) => member.Attribute.Min < member.Attribute.Max
            ? new SliderComponent { LowValue = member.Attribute.Min, HighValue = member.Attribute.Max }
            : new FloatField(),
        var type when type == typeof(int) => new IntegerField(),
        var type when type == typeof(Vector3) => new Vector3Field(),
        var type when type == typeof(Color) => new ColorPicker(),
        var type when type == typeof(string) => member.IsReadOnly ? new TextComponent() : new TextFieldComponent(),
        _ => null,
    };

    /// <summary>
    /// A toggle's label goes on the row when it has no group; within a group it stays on the
    /// toggle, unless the mark sets GroupLabel.
    /// </summary>
    public static bool PrefersRowLabel(Type valueType) => valueType == typeof(bool);

    /// <summary>For a mark that has one.</summary>
    internal static LocalizedString LabelOf(ShowInAppAttribute mark) => new(mark.Table!, mark.Key!);

    private static string ValuePropertyOf(Element control) => control is TextComponent ? "text" : "value";

    private static string LabelPropertyOf(Element control) =>
        control is ColorPicker ? nameof(ColorPicker.NameLabel) : "label";

    /// <summary>
    /// An empty string counts as unset: with no active icon and a shared "e88a", both states of a
    /// toggle show "e88a".
    /// </summary>
    private static string? ResolveIcon(string? stateIcon, string? sharedIcon) =>
        string.IsNullOrEmpty(stateIcon) ? sharedIcon : stateIcon;

    private static ToggleComponent CreateToggle(ShowInAppAttribute mark) => new()
    {
        CheckedIconCodePoint = ResolveIcon(mark.ActiveIconCodePoint, mark.IconCodePoint),
        UncheckedIconCodePoint = mark.IconCodePoint,
        FillCheckedIcon = mark.HasIcon && mark.FillCheckedIcon,
    };

    private static void ApplyPlacementTheme(Element control, AppPlacement placement)
    {
        var isQuick = placement == AppPlacement.QuickAction;
        if (control is DualImageButton button)
        {
            button.Size = isQuick ? DualImageButton.ButtonSize.Large : DualImageButton.ButtonSize.Medium;
            button.Tone = isQuick ? DualImageButton.ButtonTone.Navigation : DualImageButton.ButtonTone.Secondary;
        }
        else if (control is ToggleComponent toggle)
        {
            toggle.Size = isQuick ? ToggleComponent.ToggleSize.Large : ToggleComponent.ToggleSize.Medium;
        }
    }

    // The fields are spaced by a gap, so the first one shown needs no margin taken away.
    private static void ApplyAxes(Vector3Field vector, Vector3Axes axes)
    {
        foreach (var (index, field) in vector.Axes.Index())
        {
            // Relies on the flags having the order of the fields: index 0 tests bit 1, index 1 bit
            // 2 and index 2 bit 4. A hidden axis is still part of the bound vector.
            field.IsDisplayed = axes.HasFlag((Vector3Axes)(1 << index));
        }
    }

    /// <summary>
    /// For a component that is not a NetworkComponent this does nothing, so OwnerOnly leaves its
    /// control enabled.
    /// </summary>
    private static void ApplyOwnerGate(Element control, Component component)
    {
        // An object that is not spawned on the network is this user's alone, as its replicated state is: outside a
        // session nobody owns it, and a switch that waited for an owner would stay off for good.
        if (component is NetworkComponent networked)
        {
            // Each run overwrites Enabled, so a value set elsewhere lasts only until the next one.
            control.Schedule(
                () => control.Enabled =
                    networked is { IsDestroyed: false } && (networked.IsOwner || !networked.IsSpawned),
                interval: TimeSpan.FromMilliseconds(OwnerPollIntervalMs).TotalSeconds);
        }
    }

    /// <summary>
    /// Waiting for the focus to leave makes one checkpoint of a whole series of edits, though
    /// leaving without an edit adds one too.
    /// </summary>
    private static void ApplyTransformCheckpoint(Element control, SceneObject target) => control.On<FocusOutEvent>(_ =>
    {
        if (!target.IsDestroyed)
        {
            target.Find<IReplayable>()?.Add();
        }
    });
}
