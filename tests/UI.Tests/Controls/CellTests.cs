/*
 * Checks which parts of list cells and tiles are visible, where they are laid out and which
 * classes they carry. Each test changes properties, steps the engine so that layout and styles
 * follow, and then reads widths, bounds or classes.
 */
using Engine.Graphics;
using Engine.UI;
using Mirendo.SharedUI.ListCell;
using Mirendo.SharedUI.TileComponent;

namespace UI.Tests.Controls;

public sealed class CellTests : ThemedPanelTest
{
    [Fact]
    public void ACellShowsOnlyThePartsThatHaveSomethingToShow()
    {
        var cell = Show<ListCell>("<ListCell />");
        Assert.Equal([], ShownParts());
        Assert.True(cell.HasClass("no-icon"));

        (cell.LeftIconCodePoint, cell.SecondaryText) = ("e88a", "Upstairs");
        Assert.Equal(["symbol", "text"], ShownParts());
        Assert.True(cell.HasClass("has-icon") && !cell.HasClass("no-icon"));

        (cell.LeftIcon, cell.LeftIconCodePoint, cell.SecondaryText) = (new Texture2D(2, 2), " ", "");
        // The blank code point counts as no symbol and the empty text as no text, so only the
        // picture is left.
        Assert.Equal(["icon"], ShownParts());

        string[] ShownParts()
        {
            Engine.Step();
            // A part counts as shown if the layout gives it any width, which is why a step must
            // come first.
            return Array.FindAll(["icon", "symbol", "text"], name => cell.Get(name).Layout.Width > 0);
        }
    }

    [Fact]
    public void ExtrasMoveUnderTheTextsInOrderAndStayClickable()
    {
        var cell = Show<ListCell>("""
            <ListCell primary-text="Kitchen"><Button name="A" text="Join" /><Button name="B" text="Leave" /></ListCell>
            """);
        var (first, second, title) = (cell.Get<Button>("A"), cell.Get<Button>("B"), cell.Get("primary"));
        Assert.True(first.PanelBounds.X > title.PanelBounds.Max.X);
        // The extras stand to the right of the title by default, the last one flush with the end
        // of the row.
        Assert.Equal(cell.Get("row").PanelBounds.Max.X, second.PanelBounds.Max.X, 0.1);
        var clicks = 0;
        second.Clicked += () => clicks++;

        (cell.ExtrasBelow, cell.AlignRightContent) = (true, ListCell.RightAlignment.Left);
        Engine.Step();
        // The click goes to the button's new place, so it also proves that input follows the move.
        Panel.Click(second);

        Assert.Equal(1, clicks);
        Assert.Equal(title.PanelBounds.X, first.PanelBounds.X, 0.1);
        Assert.True(first.PanelBounds.Y >= title.PanelBounds.Max.Y);
        // Only the second extra gets the spacing class, as the first has no sibling before it.
        Assert.Equal([false, true], cell.Children.Select(child => child.HasClass("is-spaced-sibling")));
    }

    [Fact]
    public void ATileTakesItsVariantsFromMarkupAndFollowsThePicturesInForce()
    {
        var tile = Show<TileComponent>(
            """<TileComponent layout="SettingsHorizontal" tile-type="Secondary" secondary-text="On" />""");
        // The classes are sorted, so the order in which they were added does not matter.
        Assert.Equal(
            ["has-secondary", "tile-component", "tile-component--layout-settings-horizontal",
                "tile-component--secondary"],
            tile.Classes.Order());
        var icon = tile.Get(className: "tile-component__icon");

        // The picture is set through the style and not through IconTexture, and the tile must
        // still give it room.
        icon.Style.BackgroundImage = new Texture2D(2, 2);
        tile.SecondaryText = "";
        Engine.Step();
        Assert.True(icon.Layout.Width > 0 && !tile.HasClass("has-secondary") && !tile.HasClass("has-arrow"));

        // Setting the texture to null also clears the picture that came through the style, so
        // has-icon goes away.
        tile.IconTexture = null;
        Engine.Step();
        Assert.False(tile.HasClass("has-icon"));
    }
}
