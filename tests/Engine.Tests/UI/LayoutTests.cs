/*
 * Checks the layout engine against boxes recorded from a browser, and then how changes spread
 * through later frames. The recorded cases are read from an XML file: Build turns the nodes into
 * elements, and the test compares the two trees box by box. The remaining tests build small trees
 * in code and watch Layout and GeometryChangedEvent across steps.
 */
using System.Globalization;
using System.Xml.Linq;
using Engine.UI;
using Harness;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private const float Tolerance = 0.5f;

    /// <summary>
    /// Loaded once for all cases and keyed by title, so two layouts with the same title would fail
    /// the load.
    /// </summary>
    private static readonly Dictionary<string, XElement> Table =
        XElement.Load(Path.Combine(AppContext.BaseDirectory, "UI", "Layouts.xml")).Elements()
            .ToDictionary(layout => (string)layout.Attribute("title")!);

    private readonly TestEngine _engine = new();
    private readonly Panel _panel = new() { Size = new Vector2(1000) };

    public static TheoryData<string> Titles => [.. Table.Keys];

    public void Dispose() => _engine.Dispose();

    [Theory]
    [MemberData(nameof(Titles))]
    public void BoxesAgreeWithABrowser(string title)
    {
        // As on the browser's page, the height around the layout is not fixed.
        var root = _panel.Root.Add(new Element { Style = { Position = Position.Absolute } }).Add(Build(Table[title]));
        _engine.Step();

        // Build makes one element per node in document order, so the two sequences pair up; a
        // change to either order would compare the wrong boxes.
        foreach (var (node, element) in Table[title].DescendantsAndSelf().Zip(root.FindAll<Element>()))
        {
            // Four numbers, x, y, width and height, parsed the same way whatever the machine's
            // culture. Each may differ by half a pixel.
            var box = ((string)node.Attribute("box")!).Split(' ');
            var expected = new Vector4([.. box.Select(n => float.Parse(n, CultureInfo.InvariantCulture))]);
            var actual = new Vector4(element.Layout.Position, element.Layout.Width, element.Layout.Height);
            Assert.True(Vector4.LessThanOrEqualAll(Vector4.Abs(expected - actual), new Vector4(Tolerance)),
                $"{actual} for {node}");
        }
    }

    [Fact]
    public void AChangeDeepInTheTreeMovesWhatFollowsAndIsReportedOnce()
    {
        var label = _panel.Root.Add(new Element { Style = { Width = 100 } }).Add(new Element()).Add(new Label("One"));
        var below = _panel.Root.Add(new Element { Style = { Height = 10 } });
        _engine.Step();
        var changes = new List<GeometryChangedEvent>();
        // Subscribed after the first layout, so that its initial change is not counted.
        below.On<GeometryChangedEvent>(changes.Add);

        label.Text = "One\nTwo";
        // Three frames, to show that the change is not reported again once it has settled.
        _engine.Step(3);

        var change = Assert.Single(changes);
        // The element sits right below the label, so its y equals the label's height, which
        // doubles from one line to two.
        Assert.Equal(2 * change.OldRect.Y, change.NewRect.Y);
    }

    [Fact]
    public void HidingAnAncestorEmptiesTheBoxesAndShowingItRestoresThem()
    {
        var outer = _panel.Root.Add(new Element());
        var inner = outer.Add(new Element()).Add(new Label("Text"));
        _engine.Step();
        var shown = inner.Layout;

        outer.IsDisplayed = false;
        _engine.Step();
        Assert.Equal(default, inner.Layout);

        outer.IsDisplayed = true;
        _engine.Step();
        Assert.Equal(shown, inner.Layout);
    }

    [Fact]
    public void WhatAGeometryHandlerChangesIsLaidOutInTheSameFrame()
    {
        var leader = _panel.Root.Add(new Element { Style = { Width = 70, Height = 10 } });
        var follower = _panel.Root.Add(new Element());
        // The first layout takes the leader's width from 0 to 70 and so raises the event; a single
        // step must then lay out the follower again.
        leader.On<GeometryChangedEvent>(e => follower.Style.Height = e.NewRect.Width);

        _engine.Step();

        Assert.Equal(70, follower.Layout.Height);
    }

    private static Element Build(XElement node)
    {
        // A node with children or a self-closing one becomes a plain element, another a text
        // element. Text that stands beside child nodes is dropped.
        var element = node.HasElements || node.IsEmpty ? new Element() : new TextElement { Text = node.Value };
        element.Style.Set((string?)node.Attribute("style") ?? "");
        foreach (var child in node.Elements())
        {
            element.Add(Build(child));
        }

        return element;
    }
}
