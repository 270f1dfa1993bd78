/*
 * Renders avatar heads and judges them by their pixels. Two tests walk the same suited pairs of
 * head and accessory through AvatarPictures, one checking the portraits themselves and one the
 * kinds of draw they cause. The third puts a head in front of a camera directly. Portraits finish
 * only as frames pass, so they go through Drawn, which steps the engine.
 */
using Content;
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Avatars;

namespace Runtime.Tests.Session;

public sealed class AvatarPictureTests : IDisposable
{
    private const int Size = 64;

    private static readonly Color Green = new(0, 1, 0);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EveryChoiceHasAPortraitOfItsOwnThatFitsItsFrameAndShowsTheHairColour()
    {
        var seen = new HashSet<string>();
        for (var head = 0; head < AvatarHeads.HeadCount; head++)
        {
            // One more than AccessoryCount, because the range starts at NoAccessory and so covers
            // the bare head too.
            foreach (var accessory in Enumerable.Range(AvatarHeads.NoAccessory, AvatarHeads.AccessoryCount + 1)
                .Where(accessory => AvatarHeads.Suits(head, accessory)))
            {
                var picture = Drawn(AvatarPictures.DrawAsync(head, accessory, Green, Size));
                // Add returns false for pixel data already seen, so two choices that look alike
                // fail here.
                Assert.True(seen.Add(Convert.ToBase64String(picture.Data)));
                Assert.Contains(Pixels(picture), pixel => pixel.Color is { G: > 0.6f, R: < 0.3f, B: < 0.3f });
                // Anything not fully transparent in column or row 0 or 63 means that the portrait
                // is cut off by its frame.
                Assert.DoesNotContain(Pixels(picture), pixel =>
                    pixel is { Color.A: > 0 } and ({ X: 0 or Size - 1 } or { Y: 0 or Size - 1 }));
            }
        }
    }

    [Fact]
    public void AfterTheWarmUpNoPortraitMakesAKindOfDrawOfItsOwn()
    {
        // Recording has to be on before the warm-up, or its draws would be missing from the set
        // compared against below.
        GraphicsDevice.RecordsDrawKinds = true;
        AvatarPictures.WarmUp();
        var warmed = GraphicsDevice.DrawKinds;
        Assert.NotEmpty(warmed);

        for (var head = 0; head < AvatarHeads.HeadCount; head++)
        {
            foreach (var accessory in Enumerable.Range(AvatarHeads.NoAccessory, AvatarHeads.AccessoryCount + 1)
                .Where(accessory => AvatarHeads.Suits(head, accessory)))
            {
                Drawn(AvatarPictures.DrawAsync(head, accessory, Green, Size)).Destroy();
            }
        }

        Assert.Empty(GraphicsDevice.DrawKinds.Except(warmed));
    }

    /// <summary>
    /// What counts is the distance relative to the head's size: 0.6 ahead at scale 5 is 0.6 / 5 =
    /// 0.12 of a head at scale 1, hidden as in the first case.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 1, false)]
    [InlineData(0.6f, 1, true)]
    [InlineData(0.6f, 5, false)]
    public void AHeadIsNotDrawnForSomeoneWhoStandsInIt(float ahead, float scale, bool isDrawn)
    {
        var head = AvatarTemplates.Head.Instantiate(Vector3.Forward * ahead, Quaternion.Identity);
        head.Transform.LocalScale = new Vector3(scale);
        head.Get<HeadRepresentation>().Appearance.Show(0, 0, Green);
        // With no sky and a clear background, a pixel with any alpha can only come from the head.
        var camera = new SceneObject("Eye").Add(new Camera { ShowsSky = false, BackgroundColor = Color.Clear });

        Assert.Equal(isDrawn, Pixels(camera.Capture(Size, Size)).Any(pixel => pixel.Color.A > 0));
    }

    // A portrait is read back over the frames after the one that drew it.
    private Texture2D Drawn(Task<Texture2D?> drawing)
    {
        _engine.StepUntil(() => drawing.IsCompleted);
        return drawing.Result!;
    }

    /// <summary>
    /// Goes row by row, so i = 65 gives (1, 1). It holds only for pictures of Size by Size.
    /// </summary>
    private static IEnumerable<(int X, int Y, Color Color)> Pixels(Texture2D picture) =>
        Enumerable.Range(0, Size * Size).Select(i => (i % Size, i / Size, picture.GetPixel(i % Size, i / Size)));
}
