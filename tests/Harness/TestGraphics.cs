using Engine.Windowing;

namespace Harness;

/// <summary>Gives a <see cref="TestEngine"/> something to draw with.</summary>
public static class TestGraphics
{
    /// <summary>
    /// Opens an off-screen device, which closes with the engine. Its screen is drawn only when captured.
    /// </summary>
    public static TestEngine OpenGraphics(this TestEngine engine, int width = 320, int height = 180)
    {
        Window.OpenOffscreen(width, height);
        return engine;
    }
}
