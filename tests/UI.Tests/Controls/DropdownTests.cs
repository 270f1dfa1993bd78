/*
 * Checks how a dropdown's menu opens, chooses, closes and scrolls. The menu is found from the
 * panel's root by its class, not within the dropdown, and it exists only while open, so Menu is
 * null once it has closed. Both properties search anew at each use.
 */
using Engine.UI;
using Engine.Windowing;

namespace UI.Tests.Controls;

public sealed class DropdownTests : ThemedPanelTest
{
    private Element? Menu => Panel.Root.Find(className: "dropdown-menu");

    private Element[] Items => [.. Panel.Root.FindAll<Element>(className: "dropdown-menu__item")];

    [Fact]
    public void PointerAndKeysChooseEvenBetweenChoicesThatReadTheSame()
    {
        var dropdown =
            Show<Dropdown>("""<DropdownComponent tone="Secondary" choices="Hall, Loft, Hall" index="0" />""");
        var indices = new List<int>();
        dropdown.ValueChanged += _ => indices.Add(dropdown.Index);

        Panel.Click(dropdown);
        Assert.True(Menu!.HasClass("dropdown-component__Secondary"));
        // This is the second Hall. It reads like the current choice, yet the change is reported,
        // because the index goes from 0 to 2.
        Panel.Click(Items[2]);
        Panel.MoveTo(new Vector2(200, 390));
        // Enter opens the menu at index 2, Up moves to 1 and Enter chooses Loft.
        Array.ForEach([Key.Enter, Key.Up, Key.Enter], key => Panel.PressKey(key));

        Assert.Equal([2, 1], indices);
        Assert.Equal(("Loft", null, true), (dropdown.Value, Menu, dropdown.HasFocus));
    }

    [Theory]
    [InlineData("click beside")]
    [InlineData("escape")]
    [InlineData("hide")]
    [InlineData("remove")]
    public void TheMenuClosesWithoutAChoice(string how)
    {
        var dropdown = Show<Dropdown>("""<Dropdown choices="A, B" value="B" />""");
        Panel.Click(dropdown);
        Assert.NotNull(Menu);

        Action close = how switch
        {
            "click beside" => () => Panel.Click(new Vector2(200, 390)),
            "escape" => () => Panel.PressKey(Key.Escape),
            "hide" => () => dropdown.Parent!.IsDisplayed = false,
            _ => dropdown.RemoveFromParent,
        };
        close();
        Engine.Step(2);

        // However the menu closes, the choice stays at B, index 1.
        Assert.Equal((null, 1, false), (Menu, dropdown.Index, dropdown.IsChecked));
    }

    [Fact]
    public void ALongMenuAtTheBottomOpensUpwardsAtTheCurrentChoiceAndScrollsByDragging()
    {
        var dropdown = Show<Dropdown>($"""
            <Dropdown style="margin-top: 350px"
              choices="{string.Join(',', Enumerable.Range(0, 30))}" index="20" />
            """);

        Panel.Click(dropdown);
        var list = Menu!.Get<ScrollView>();
        // The list must end at or above the dropdown's upper edge without leaving the panel at the
        // top.
        Assert.InRange(list.PanelBounds.Y, 0, dropdown.PanelBounds.Y - list.Layout.Height);
        Assert.True(list.PanelBounds.Contains(Items[20].PanelBounds.Center));

        // Dragging up by three rows scrolls the list by three, so item 23 comes to where 20 was.
        // The drag itself must choose nothing, or the menu would be gone before the click.
        Panel.Drag(Items[20].PanelBounds.Center, Items[17].PanelBounds.Center);
        Panel.Click(Items[23]);
        Assert.Equal("23", dropdown.Value);
    }
}
