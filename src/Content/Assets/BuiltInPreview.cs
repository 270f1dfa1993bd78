using Engine;
using Engine.Graphics;
using Runtime.Utils;

namespace Content;

/// <summary>Pictures a built-in asset's own model for the library, so that the two can never differ.</summary>
internal static class BuiltInPreview
{
    private const int Size = 128;
    private const float Margin = 1.06f;
    private const float Distance = 20;

    private static readonly Quaternion Viewing = Quaternion.Euler(14, -158, 0);
    private static readonly Quaternion Lighting = Quaternion.Euler(40, 160, 0);

    /// <summary>The model from its front, which is z, over a clear ground; null without a graphics device.</summary>
    /// <param name="addModel">Adds meshes, of any size, to an empty object in a scene of its own.</param>
    public static Texture2D? Of(Action<SceneObject> addModel)
    {
        if (!GraphicsDevice.IsOpen)
        {
            return null;
        }

        var studio = new Scene(nameof(BuiltInPreview));
        try
        {
            // The model is turned instead of the camera, which makes its bounds those of the picture.
            var model = new SceneObject("Model", scene: studio);
            addModel(model);
            model.Transform.Rotation = Viewing.Inverted;
            var bounds = SceneObjectUtils.GetExactCombinedMeshRendererBounds(model, localSpace: false);

            var lamp = new SceneObject("Lamp", scene: studio);
            lamp.Transform.Rotation = Viewing.Inverted * Lighting;
            lamp.Add(new Light { Kind = LightKind.Directional, Intensity = 1.8f });

            var eye = new SceneObject("Camera", scene: studio);
            eye.Transform.Position = bounds.Center + Vector3.Back * Distance;
            return eye.Add(new Camera
            {
                Enabled = false,
                IsOrthographic = true,
                OrthographicSize = MathF.Max(bounds.Extents.X, bounds.Extents.Y) * Margin,
                FarClip = 2 * Distance,
                BackgroundColor = Color.Clear,
            }).Capture(Size, Size);
        }
        finally
        {
            studio.Unload();
        }
    }
}
