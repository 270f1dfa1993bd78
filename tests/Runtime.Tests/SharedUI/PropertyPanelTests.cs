/*
 * Binds an AppPropertyPanel to objects whose components, Lamp and Cord, carry ShowInApp
 * attributes, and checks the rows and controls it generates. The panel fills _rows, or puts quick
 * actions in a separate element when it is given one, and Rows renders the result as text for
 * comparison. Values travel both ways: a control writes to the component when used, and the
 * component's values reach the controls as the engine steps. Bind therefore steps once before it
 * returns.
 */
using Engine;
using Engine.UI;
using Harness;
using Mirendo.SharedUI;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.ListCell;
using Mirendo.SharedUI.SliderComponent;
using Mirendo.SharedUI.TextComponent;
using Mirendo.SharedUI.TextFieldComponent;
using Mirendo.SharedUI.ToggleComponent;
using Runtime.Inspector;
using Runtime.SharedUI;
using Runtime.SharedUI.Inspector;

namespace Runtime.Tests.SharedUI;

public sealed class PropertyPanelTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestPanel _screen;
    private readonly Element _rows = new();
    private readonly Lamp _lamp;

    public PropertyPanelTests()
    {
        _screen = new TestPanel(_engine, width: 440, height: 1000);
        _screen.Root.AddStyleSheet(Theme.Sheet);
        _screen.Show(_rows);
        _lamp = new SceneObject("Lamp").Add<Lamp>();
    }

    /// <summary>Each row as its label, and the names of its controls.</summary>
    private IEnumerable<string> Rows => _rows.Children.Cast<ListCell>()
        .Select(row => $"{row.PrimaryText}: {string.Join(" ", row.Children.Select(control => control.Name))}");

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void MembersAreSortedGroupedAndLabelled()
    {
        _lamp.SceneObject.Add<Cord>();
        Bind();

        // Quick actions form the first row. The rest sort by Order across both components: IsOn
        // has none and leads, and at Order 1 the lamp's group precedes the cord's members. A group
        // stands at its lowest Order, so Watts (9) shares the row of Brightness (1).
        Assert.Equal(
            [
                ": Flash Repair", "Yes: IsOn", ": Brightness Watts", ": Length", "Reset: Unplug", ": Offset", ": Tint",
                "Name: Maker IsSafe",
            ],
            Rows);
        Assert.Equal("Position", _rows.Get<Vector3Field>().Label);
        Assert.Equal(Localization.Get("MainMenu", "color"), _rows.Get<ColorPicker>().NameLabel);
        // Flash has an icon and so no text, while Repair has no icon and shows its label.
        Assert.Equal(["", "Refresh", ""], _rows.FindAll<Button>().Take(3).Select(button => button.Text));
        Assert.Equal([true, false, true], _rows.Get<Vector3Field>().Axes.Select(axis => axis.IsDisplayed));
        Assert.IsType<FloatField>(_rows.Get("Length"));
        // Maker is marked read-only and appears as a plain label, which stays enabled; IsSafe has
        // no setter, so its toggle is disabled.
        Assert.True(_rows.Get("Maker").Enabled);
        Assert.False(_rows.Get("IsSafe").Enabled);
        // A member of an unsupported type gets no row, and the log must say so.
        _engine.Log.Expect("[ShowInApp] Cord.Made has unsupported type DateTime; no control was generated.");
    }

    [Fact]
    public void ControlsAndComponentFollowEachOther()
    {
        Bind();
        _screen.Click(_rows.Get("IsOn"));
        // A click in the middle of the slider's range of 2 to 4 gives about 3.
        _screen.Click(_rows.Get<SliderComponent>().DragContainer);
        _rows.Get<ColorPicker>().HexValue = "#ff0000";
        (_lamp.Watts, _lamp.Maker) = (60, "Lumen");
        // The lamp's new values reach the controls only with a frame.
        _engine.Step();

        Assert.True(_lamp.IsOn);
        Assert.Equal(3, _lamp.Brightness, 0.1f);
        Near.Equal(Color.FromRgb(0xFF0000), _lamp.Tint);
        Assert.Equal(60, _rows.Get<IntegerField>().Value);
        Assert.Equal("Lumen", _rows.Get<Label>("Maker").Text);

        _screen.Click(_rows.Get("Flash"));
        // The row outlives the component here; a click on it must then do nothing, so the count
        // stays at 1.
        _lamp.DestroyImmediately();
        _screen.Click(_rows.Get("Flash"));
        Assert.Equal(1, _lamp.Flashes);
    }

    [Fact]
    public void AnIconExplainsItselfWhileThePointerRestsOnIt()
    {
        var panel = Bind();
        _screen.MoveTo(_rows.Get("Flash"));
        Assert.Equal("Next", _screen.Root.Get<Tooltip>().Text);
        Assert.True(_screen.Root.Get<Tooltip>().PanelBounds.Y > _rows.Get("Flash").PanelBounds.Max.Y);

        _screen.MoveTo(_rows.Get("Repair"));
        // Repair already shows its text, so it needs no tooltip.
        Assert.Null(_screen.Root.Find<Tooltip>());

        _screen.MoveTo(_rows.Get("Flash"));
        // Disposes the panel with the tooltip up, which must not be left behind on the screen.
        panel.Dispose();
        Assert.Null(_screen.Root.Find<Tooltip>());
    }

    [Fact]
    public void OnlyAnotherTargetRebuildsThePanel()
    {
        var actions = new Element();
        var (panel, rebuilds) = (new AppPropertyPanel(_rows, actions), 0);
        panel.ContentChanged += () => rebuilds++;
        panel.Bind(_lamp.SceneObject);
        // Binding the same object again must not rebuild; the first Bind and the later Bind(null)
        // account for the two rebuilds.
        panel.Bind(_lamp.SceneObject);
        Assert.Equal(["Flash", "Repair"], actions.Children.Select(control => control.Name));
        Assert.Equal("Yes: IsOn", Rows.First());

        // The target is destroyed before the panel is unbound, and the panel must still clear its
        // rows and actions.
        _lamp.SceneObject.DestroyImmediately();
        panel.Bind(null);
        Assert.Equal((2, 0, 0), (rebuilds, actions.Children.Count, _rows.Children.Count));
    }

    [Fact]
    public void TheWarmUpShowsEveryKindOfControlForAFrameAndLeavesTheObjectShownMeanwhile()
    {
        var actions = new Element();
        var panel = new AppPropertyPanel(_rows, actions);
        // The controls have to be there as soon as the call returns, since the kinds are compared
        // before any engine step.
        var warming = panel.WarmUpAsync();
        Type[] kinds =
        [
            typeof(ColorPicker), typeof(DualImageButton), typeof(FloatField), typeof(IntegerField),
            typeof(SliderComponent), typeof(TextComponent), typeof(TextFieldComponent), typeof(ToggleComponent),
            typeof(Vector3Field),
        ];
        Assert.Equal(kinds, ControlKinds(_rows));
        Assert.Equal([typeof(DualImageButton), typeof(ToggleComponent)], ControlKinds(actions));
        _engine.StepUntil(() => warming.IsCompleted);
        Assert.Equal((0, 0, null), (_rows.Children.Count, actions.Children.Count, panel.Target));

        // An object selected while the stand-in is up is what stays.
        warming = panel.WarmUpAsync();
        panel.Bind(_lamp.SceneObject);
        _engine.StepUntil(() => warming.IsCompleted);
        Assert.Same(_lamp.SceneObject, panel.Target);
        Assert.Equal("Yes: IsOn", Rows.First());
        Assert.DoesNotContain(Scene.Main.Roots, root => root.Name == "Property panel warm-up");
    }

    /// <summary>
    /// A row counts through its children and any other child counts as a control itself, so this
    /// works for the rows and for the actions element. Sorting by type name makes the order
    /// independent of the layout.
    /// </summary>
    private static IEnumerable<Type> ControlKinds(Element root) => root.Children
        .SelectMany(child => child is ListCell row ? row.Children : [child])
        .Select(control => control.GetType()).Distinct().OrderBy(kind => kind.Name);

    private AppPropertyPanel Bind()
    {
        var panel = new AppPropertyPanel(_rows);
        panel.Bind(_lamp.SceneObject);
        _engine.Step();
        return panel;
    }

    /// <summary>
    /// Covers the supported kinds of member. Tint is declared first but has Order 6, so a panel
    /// that merely kept the order of declaration would fail the test.
    /// </summary>
    public sealed class Lamp : Component
    {
        [ShowInApp("MainMenu", "color", Order = 6, WidthPercent = 100)]
        public Color Tint { get; set; } = Color.White;

        [ShowInApp("MainMenu", "yes")]
        public bool IsOn { get; set; }

        [ShowInApp(Order = 1, Group = "Power", Min = 2, Max = 4, WidthPercent = 60)]
        public float Brightness { get; set; } = 2;

        [ShowInApp(Order = 9, Group = "Power")]
        public int Watts { get; set; }

        [ShowInApp("MainMenu", "position", Order = 5, Axes = Vector3Axes.X | Vector3Axes.Z)]
        public Vector3 Offset { get; set; }

        [ShowInApp("MainMenu", "name", Order = 7, Group = "Plate", GroupLabel = true, ReadOnly = true)]
        public string Maker { get; set; } = "";

        /// <summary>
        /// Has a getter only, which is what makes its control read-only without the ReadOnly flag.
        /// </summary>
        [ShowInApp(Order = 8, Group = "Plate")]
        public bool IsSafe => Watts < 100;

        public int Flashes { get; private set; }

        [ShowInApp("MainMenu", "refresh", Order = 21, Placement = AppPlacement.QuickAction)]
        public void Repair() => Flashes = 0;

        [ShowInApp("MainMenu", "next", Order = 20, IconCodePoint = "e166", Placement = AppPlacement.QuickAction)]
        public void Flash() => Flashes++;
    }

    /// <summary>
    /// A second component on the same object, whose members have to be merged into the lamp's
    /// order.
    /// </summary>
    public sealed class Cord : Component
    {
        [ShowInApp(Order = 1)]
        public float Length { get; set; }

        [ShowInApp]
        public DateTime Made { get; set; }

        [ShowInApp("MainMenu", "reset", Order = 1)]
        public void Unplug() => Length = 0;
    }
}
