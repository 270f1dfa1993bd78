/*
 * Binds controls to a Model and checks in which direction, when and how often values travel. Model
 * announces no changes, so a test sets its properties and then calls Engine.Step, after which the
 * controls must show the new values. Edits go the other way as soon as input arrives, but only
 * through two-way bindings. Further tests cover localised text, event handlers, faulty bindings
 * and the cost of bindings at rest.
 */
using Engine.UI;
using Engine.Windowing;
using Mirendo.SharedUI.ToggleComponent;

namespace UI.Tests.Markup;

public sealed class BindingTests : ThemedPanelTest
{
    private readonly Model _model = new();

    [Fact]
    public void OneWayBindingsFollowTheSourceAndNeverWriteToIt()
    {
        var slider = Show<Slider>("""
            <Slider value="{Volume}" is-displayed="{!IsMuted}" style.width="{Width}" />
            <Label name="Path" text="{Child.Volume:0.00}" />
            <Element data-source="{Child}"><Label name="Scoped" text="{Title}" /></Element>
            """, _model);
        Panel.Click(slider.DragContainer);
        // The click moves the slider itself, but a one-way binding must leave the source at 0.
        Assert.Equal((0, 200), (_model.Volume, slider.Layout.Width));
        // Child is still null, so a path through it gives an empty text, not a fault.
        Assert.Equal("", Panel.Root.Get<Label>("Scoped").Text);

        (_model.Volume, _model.IsMuted, _model.Child) = (0.25f, true, new Model { Volume = 0.5f, Title = "Inner" });
        Engine.Step();

        // The source wins over the value the click had set, and the negated IsMuted hides the
        // slider.
        Assert.Equal((0.25f, false), (slider.Value, slider.IsDisplayed));
        Assert.Equal(["0.50", "Inner"], [Panel.Root.Get<Label>("Path").Text, Panel.Root.Get<Label>("Scoped").Text]);
    }

    [Fact]
    public void TwoWayBindingsWriteEditsAndShowWhatTheSourceMadeOfThem()
    {
        _model.Volume = 0.8f;
        var slider = Show<Slider>("""
            <Slider value="{=Volume}" />
            <ToggleComponent value="{=!IsMuted}" />
            <ToggleGroup value="{=Day}"><Button text="Sunday" /><Button name="Monday" text="Monday" /></ToggleGroup>
            """, _model);
        // The one write is the assignment above; merely showing the value must not write it back.
        Assert.Equal(1, _model.VolumeWrites);

        slider.Focus();
        Panel.PressKey(Key.End);
        Panel.Click(Panel.Root.Get<ToggleComponent>());
        Panel.Click(Panel.Root.Get("Monday"));

        // End asks for 1, the setter caps it at 0.8, and the slider shows what the source kept.
        // The write count of 2 proves that the edit arrived although the number is the same as
        // before.
        Assert.Equal((0.8f, 0.8f, 2), (slider.Value, _model.Volume, _model.VolumeWrites));
        // The toggle shows the negated value, so switching it off sets IsMuted to true. The second
        // button of the group has index 1, which becomes Monday.
        Assert.Equal((true, DayOfWeek.Monday), (_model.IsMuted, _model.Day));
    }

    [Fact]
    public void ANewSourceWithANarrowerRangeDoesNotChangeTheOldOne()
    {
        _model.Volume = 0.8f;
        var slider = Show<Slider>("""<Slider high-value="{Limit}" value="{=Volume}" />""", _model);

        // While the source changes, the new limit of 0.5 meets the old value of 0.8. The resulting
        // clamp must not be written to the old model as if the user had made it.
        slider.DataSource = new Model { Limit = 0.5f, Volume = 0.25f };
        Engine.Step();

        Assert.Equal((0.8f, 0.25f), (_model.Volume, slider.Value));
    }

    [Fact]
    public void ABoundIndexAppliesToChoicesThatArriveLater()
    {
        _model.Day = DayOfWeek.Monday;
        var dropdown = Show<Dropdown>("""<Dropdown choices="{DayNames}" index="{=Day}" />""", _model);

        _model.DayNames = ["Sonntag", "Montag"];
        // Until now index 1 pointed at no choice. It must neither be reset nor be written back as
        // another day, so that it applies once the names exist.
        Engine.Step();

        Assert.Equal(("Montag", DayOfWeek.Monday), (dropdown.Value, _model.Day));
    }

    [Fact]
    public void LocalisedTextFollowsTheLocaleAndItsVariablesUntilItIsUnbound()
    {
        var table = new StringTable("Test");
        table.Merge("""{ "level": { "en-GB": "Level {level}", "de": "Pegel {level}" } }""", "test.json");
        Localization.AddTable(table);
        var label = Show<Label>("""<Label text="{@Test.level level=Volume}" />""", _model);
        var copy = Panel.Show(new Label { DataSource = _model });
        // The binding is shared, yet each label reads from its own data source and can be unbound
        // alone.
        copy.SetBinding("text", label.GetBinding("text"));
        Assert.Equal(["Level 0", "Level 0"], [label.Text, copy.Text]);

        // Binding names ignore case. The label keeps its last text, which is why it still reads
        // "Level 0" at the end.
        label.ClearBinding("Text");
        _model.Volume = 0.5f;
        Engine.Step();
        Assert.Equal("Level 0.5", copy.Text);

        Localization.SelectedLocale = Localization.Locales[2];
        Engine.Step();
        // The locale changes the sentence and the number format together, hence the comma in 0,5.
        Assert.Equal(["Level 0", "Pegel 0,5"], [label.Text, copy.Text]);
    }

    [Fact]
    public void EventsReachMethodsAndSignalsOfTheCurrentSource()
    {
        var button = Show<Button>("""
            <Button clicked="{Mute}" /><Button name="Quit" clicked="{Quit}" /><TextField value-changed="{Rename}" />
            <Button name="Fail" clicked="{FailAsync}" />
            """, _model);
        var (other, quits) = (new Model(), 0);
        _model.Quit.Add(() => quits++);
        // Affects only this button; the other elements keep the model they were shown with. The
        // handler must therefore be looked up in the source at the time of the click.
        button.DataSource = other;

        Panel.Click(button);
        Panel.Click(Panel.Root.Get("Quit"));
        Panel.Click(Panel.Root.Get("Fail"));
        Panel.Click(Panel.Root.Get<TextField>());
        Panel.Type("Hall");

        Assert.Equal((false, true, 1, "Hall"), (_model.IsMuted, other.IsMuted, quits, _model.Title));
        // A failure inside the task that a handler returns ends up in the log.
        Engine.Log.Expect("Out of order");
    }

    [Theory]
    [InlineData("<Label text='{Titel}' />", "no public property \"Titel\"")]
    [InlineData("<Label text='{@MainMenu.absent}' />", "no entry \"absent\"")]
    [InlineData("<Slider value='{=Width}' />", "cannot be written")]
    [InlineData("<Slider value='{Quit}' />", "cannot become")]
    [InlineData("<Button clicked='{Title}' />", "no public method or signal")]
    public void AFaultyBindingIsLoggedOnceWithItsFileAndLine(string tag, string problem)
    {
        Show<Element>("\n" + tag, _model);
        Engine.Step(5);

        Engine.Log.Expect("test.xml:2: Cannot bind");
        // The further steps would raise this count if the binding were tried and reported again
        // each time.
        Assert.Equal(1, Engine.Log.Count(problem));
    }

    [Fact]
    public void UnchangedBindingsAllocateNothingAndDetachedOnesRest()
    {
        var slider = Show<Slider>("""
            <Slider value="{=Volume}" label="{@MainMenu.name}" enabled="{!IsMuted}" />
            <Label text="{Day}" /><Vector3Field value="{=Position}" /><Button text="{Child.Title}" clicked="{Mute}" />
            """, _model);
        // Gets first-time work such as layout and caching out of the way before measuring.
        Engine.Step(5);

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        slider.Parent!.RemoveFromParent();
        _model.Volume = 0.5f;
        Engine.Step();
        // Without a panel the binding rests and the slider keeps its old value; showing the same
        // tree again brings it up to date.
        Assert.Equal(0, slider.Value);
        Assert.Equal(0.5f, Panel.Show(slider.Parent).Get<Slider>().Value);
    }

    public sealed class Model
    {
        public float Volume
        {
            get;
            set
            {
                // Caps the value so that a test can tell a written value from a kept one. Each
                // assignment counts as a write, even if it changes nothing.
                field = Math.Min(value, 0.8f);
                VolumeWrites++;
            }
        }

        public int VolumeWrites { get; private set; }

        /// <summary>
        /// Has no setter, which makes it the target for the case that "cannot be written".
        /// </summary>
        public float Width => 200;

        public float Limit { get; init; } = 1;

        public List<string>? DayNames { get; set; }

        public bool IsMuted { get; set; }

        public string Title { get; set; } = "Outer";

        public DayOfWeek Day { get; set; }

        public Vector3 Position { get; set; }

        public Model? Child { get; set; }

        public Signal Quit { get; } = new();

        public void Mute() => IsMuted = true;

        public void Rename(string title) => Title = title;

        public Task FailAsync() => Task.FromException(new InvalidOperationException("Out of order"));
    }
}
