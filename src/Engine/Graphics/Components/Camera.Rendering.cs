namespace Engine.Graphics;

public sealed partial class Camera
{
    /// <summary>Draws into the texture now, whether or not the camera is enabled.</summary>
    public void Render(RenderTexture target) => RenderPipeline.Render(this, target, face: null);

    /// <summary>Draws what lies in one direction from the camera's position into that face of a cube.</summary>
    public void Render(RenderTexture cube, CubeFace face)
    {
        if (!cube.IsCube)
        {
            throw new ArgumentException("The texture is not a cube.", nameof(cube));
        }

        RenderPipeline.Render(this, cube, face);
    }

    /// <summary>Draws a still of that size now, with smooth edges, and reads it back.</summary>
    public Texture2D Capture(int width, int height)
    {
        const int Samples = 4;
        var target = new RenderTexture(width, height) { Samples = Samples };
        try
        {
            Render(target);
            return WithStraightAlpha(target.ReadPixels());
        }
        finally
        {
            target.Destroy();
        }
    }

    // Drawing over a clear background leaves colours multiplied by their alpha, which would show as a dark fringe.
    private static Texture2D WithStraightAlpha(Texture2D picture) => picture.Fill((x, y) =>
        picture.GetPixel(x, y) is var color && color.A is > 0 and < 1
            ? (Color)new Vector4(color.Rgb / color.A, color.A)
            : color);
}
