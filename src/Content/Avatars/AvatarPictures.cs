using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>Portraits of the <see cref="AvatarHeads"/>, for choosing among them.</summary>
public static class AvatarPictures
{
    private const float FieldOfView = 20;
    private const float Distance = 1.2f;

    private static readonly Vector3 Focus = Skull.Center + new Vector3(0, 0.035f, 0);
    private static readonly Quaternion View = Quaternion.Euler(4, 165, 0);

    /// <summary>A square picture with a clear background, for the caller to own; null without graphics.</summary>
    public static Texture2D? Draw(int headId, int accessoryId, Color hairColor, int size = 160)
    {
        if (!GraphicsDevice.IsOpen)
        {
            return null;
        }

        var studio = new Scene("Portrait studio");
        try
        {
            AvatarHeads.AddTo(new SceneObject("Sitter", scene: studio)).Show(headId, accessoryId, hairColor);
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
