using Engine.Graphics;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>An off-screen device and a camera that shows x and y from -1 to 1, looking along z.</summary>
public abstract class Stage : IDisposable
{
    protected const int Size = 64;
    protected static readonly Color Red = new(1, 0, 0);
    protected static readonly Color Green = new(0, 1, 0);
    protected static readonly Color Blue = new(0, 0, 1);

    protected Stage()
    {
        Camera = new SceneObject("Camera").Add(new Camera { IsOrthographic = true, OrthographicSize = 1 });
        Camera.Transform.Position = new Vector3(0, 0, -5);
    }

    protected TestEngine Engine { get; } = new TestEngine().OpenGraphics(Size, Size);

    protected Camera Camera { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static MeshRenderer Quad(
        Material material, float size = 1, Vector3 position = default, Scene? scene = null)
    {
        var quad = new SceneObject("Quad", scene: scene);
        quad.Transform.Position = position;
        return quad.AddMesh(new MeshBuilder().Quad(size, size).Build(), material);
    }

    /// <summary>The screen's colour where a point of the world shows.</summary>
    protected Color Seen(float x = 0, float y = 0)
    {
        var point = Camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return Screen.Capture().GetPixel((int)point.X, (int)point.Y);
    }
}
