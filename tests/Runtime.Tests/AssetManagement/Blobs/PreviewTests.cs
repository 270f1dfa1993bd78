using Engine.Graphics;
using Runtime.AssetManagement;

namespace Runtime.Tests.AssetManagement;

public sealed class PreviewTests
{
    // A blank picture packs into a few kilobytes whatever its size, as a hostile peer's preview would.
    [Theory]
    [InlineData(128, true)]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    [InlineData(8192, false)]
    public async Task APreviewIsShownOnlyUpToItsBound(int side, bool isShown)
    {
        var preview = ImageBlobRef.FromTexture(new Texture2D(side, side))!;

        var texture = await preview.BuildTextureAsync(source: null, TestContext.Current.CancellationToken);

        Assert.Equal(isShown ? side : null, texture?.Width);
    }
}
