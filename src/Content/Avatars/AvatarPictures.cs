using Engine;
using Engine.Graphics;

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

    /// <summary>A square picture with a clear background, for the caller to own; null without graphics.</summary>
    public static Texture2D? Draw(int headId, int accessoryId, Color hairColor, int size = 160) =>
        Photograph([(headId, accessoryId)], hairColor, size);

    /// <summary>
    /// Draws every head with every accessory that suits it once, unseen, so that the avatar page, which draws them a
    /// few a frame as it opens, does not wait for the driver. The portraits are drawn in a studio of their own, into a
    /// picture unlike the screen, so nothing that the main scene's warming draws stands in for them.
    /// </summary>
    public static void WarmUp()
    {
        var sitters = Enumerable.Range(0, AvatarHeads.HeadCount).SelectMany(head =>
            Enumerable.Range(AvatarHeads.NoAccessory, AvatarHeads.AccessoryCount + 1)
                .Where(accessory => AvatarHeads.Suits(head, accessory))
                .Select(accessory => (head, accessory)));
        Photograph([.. sitters], Color.White, WarmingPixels)?.Destroy();
    }

    // All sitters take the same seat, so each of them is in view.
    private static Texture2D? Photograph((int Head, int Accessory)[] sitters, Color hairColor, int size)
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
            return camera.Capture(size, size);
        }
        finally
        {
            studio.Unload();
        }
    }
}
