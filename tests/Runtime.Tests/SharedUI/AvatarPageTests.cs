using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.SharedUI;

namespace Runtime.Tests.SharedUI;

public sealed class AvatarPageTests
{
    private const int PortraitPixels = AvatarPage.PortraitPixels;

    [Fact]
    public void ThePageOpensWithEmptyTilesAndFillsThemWithinTheBudgetInTheOrderShown()
    {
        using var engine = new TestEngine();
        var drawn = new List<(long Frame, int Head, int Accessory, int Pixels)>();
        var portraits = new List<Texture2D>();
        var page = new AvatarPage
        {
            // Three heads; the accessory buttons are none and two accessories.
            AccessoryCombinations = [new([true, true, true]), new([true, false, true]), new([true, true, false])],
            // As a picture read back from the device, each comes a frame after it was drawn.
            DrawPortrait = async (head, accessory, _, pixels) =>
            {
                drawn.Add((Clock.FrameCount, head, accessory, pixels));
                var picture = new Texture2D(1, 1);
                (pixels == PortraitPixels ? portraits : []).Add(picture);
                await Wait.NextFrame();
                return picture;
            },
        };
        page.Load();
        var (heads, accessories) = (new Element { Name = "HeadCollection" }, new Element { Name = "AccessoryCollection" });
        var root = new Element().WithChildren(
            heads, accessories, new ColorPicker { Name = "HeadColorPicker" }, new Image { Name = "Portrait" });

        page.Initialized.Raise(root);

        // Every tile is there from the start, so the layout does not move as the pictures come.
        Image[] tiles = [.. heads.FindAll<Image>(), .. accessories.FindAll<Image>()];
        Assert.Equal(5, tiles.Length);
        Assert.InRange(drawn.Count, 1, AvatarPage.PortraitsPerFrame);
        Assert.All(tiles, tile => Assert.Null(tile.Texture));

        engine.StepUntil(() => drawn.Count == tiles.Length + 1);
        var whole = tiles.Select(tile => tile.Texture).ToArray();
        engine.Advance(1);

        Assert.All(drawn.CountBy(picture => picture.Frame), frame => Assert.InRange(frame.Value, 1, AvatarPage.PortraitsPerFrame));
        Assert.Equal(
            [(0, -1), (1, -1), (2, -1), (0, 0), (0, 1)],
            drawn.Where(picture => picture.Pixels != PortraitPixels).Select(picture => (picture.Head, picture.Accessory)));
        Assert.Single(drawn, picture => picture.Pixels == PortraitPixels);

        // The warm-up draws each of these sizes ahead; the first picture of another would stall the page's frame.
        Assert.All(drawn, picture => Assert.Contains(picture.Pixels, AvatarPage.PictureSizes));
        Assert.All(whole, Assert.NotNull);
        Assert.Equal(whole, tiles.Select(tile => tile.Texture));
        Assert.Equal(tiles.Length + 1, drawn.Count);
        Assert.Same(Assert.Single(portraits), root.Get<Image>("Portrait").Texture);
    }
}
