using Engine;
using Engine.Graphics;
using Runtime.SharedUI;

namespace Content;

/// <summary>Portraits of the <see cref="AvatarHeads"/>, for choosing among them.</summary>
public static class AvatarPictures
{
    private const float FieldOfView = 20;
    private const float Distance = 1.2f;

    // The driver prepares its code by the kind of draw, whatever the size of the picture.
    private const int WarmingPixels = 1;

    private static readonly Vector3 Focus = Skull.Center + new Vector3(0, 0.035f, 0);
    private static readonly Quaternion View = Quaternion.Euler(4, 165, 0);

    /// <summary>
    /// A square picture with a clear background, for the caller to own; null without graphics. It is drawn now and read
    /// back over the next frames, so that the frame in which the avatar page wants it does not wait for the device.
    /// </summary>
    public static Task<Texture2D?> DrawAsync(int headId, int accessoryId, Color hairColor, int size = 160) =>
        PhotographAsync([(headId, accessoryId)], hairColor, size);

    /// <summary>
    /// Draws every head with every accessory that suits it once, unseen, so that the avatar page, which draws them a
    /// few a frame as it opens, does not wait for the driver. The portraits are drawn in a studio of their own, into a
    /// picture unlike the screen, so nothing that the main scene's warming draws stands in for them. One head is then
    /// drawn at each size that the page draws, which the driver wants ready too (see
    /// <see cref="AvatarPage.PictureSizes"/>).
    /// </summary>
    public static void WarmUp()
    {
        var sitters = Enumerable.Range(0, AvatarHeads.HeadCount).SelectMany(head =>
            Enumerable.Range(AvatarHeads.NoAccessory, AvatarHeads.AccessoryCount + 1)
                .Where(accessory => AvatarHeads.Suits(head, accessory))
                .Select(accessory => (head, accessory)));
        Photograph([.. sitters], Color.White, static camera => camera.Capture(WarmingPixels, WarmingPixels))
            ?.Destroy();
        foreach (var size in AvatarPage.PictureSizes)
        {
            Photograph([(0, AvatarHeads.NoAccessory)], Color.White, camera => camera.Capture(size, size))?.Destroy();
        }
    }

    private static async Task<Texture2D?> PhotographAsync((int Head, int Accessory)[] sitters, Color hairColor, int size) =>
        Photograph(sitters, hairColor, camera => camera.CaptureAsync(size, size)) is { } picture
            ? await picture
            : null;

    // All sitters take the same seat, so each of them is in view. The studio goes as soon as the still is drawn: what
    // is read back later is the device's copy.
    private static T? Photograph<T>((int Head, int Accessory)[] sitters, Color hairColor, Func<Camera, T> take)
        where T : class
    {
        if (!GraphicsDevice.IsOpen)
        {
            return null;
        }

        var studio = new Scene("Portrait studio");
        try
        {
            foreach (var (head, accessory) in sitters)
            {
                AvatarHeads.AddTo(new SceneObject("Sitter", scene: studio)).Show(head, accessory, hairColor);
            }

            var camera = new SceneObject("Camera", scene: studio).Add(new Camera
            {
                Enabled = false,
                FieldOfView = FieldOfView,
                ShowsSky = false,
                BackgroundColor = Color.Clear,
            });
            camera.Transform.Pose = new Pose(Focus + View * Vector3.Back * Distance, View);
            return take(camera);
        }
        finally
        {
            studio.Unload();
        }
    }
}
