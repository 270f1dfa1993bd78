using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;

namespace Harness;

/// <summary>A painted panel that a test drives as a user would. Every action is followed by a frame.</summary>
public sealed class TestPanel
{
    private const int DragSteps = 4;

    private readonly TestEngine _engine;

    public TestPanel(TestEngine engine, int width = 400, int height = 300, float scale = 1)
        : this(engine, new Panel { Scale = scale }) =>
        Panel.TargetTexture = Panel.CreateTexture((int)(width * scale), (int)(height * scale));

    /// <summary>Drives a panel that exists already, such as a document's.</summary>
    public TestPanel(TestEngine engine, Panel panel) => (_engine, Panel) = (engine, panel);

    public Panel Panel { get; }

    public Element Root => Panel.Root;

    /// <summary>The pointer that the actions use; set it to <see cref="PointerIds.Touch"/> for a finger.</summary>
    public int PointerId { get; set; } = PointerIds.Mouse;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Adds an element and lets it be laid out and painted.</summary>
    public T Show<T>(T element)
        where T : Element
    {
        Root.Add(element);
        _engine.Step();
        return element;
    }

    public void AddStyles(string css) => Root.AddStyleSheet(StyleSheet.Parse(css));

    public void MoveTo(Vector2 position) => Act(() => Panel.Pointers.Move(PointerId, PointerPosition = position));

    public void MoveTo(Element element) => MoveTo(element.PanelBounds.Center);

    public void Press(Vector2 position) => Act(() => Panel.Pointers.Press(PointerId, PointerPosition = position));

    public void Press(Element element) => Press(element.PanelBounds.Center);

    public void Release() => Act(() => Panel.Pointers.Release(PointerId, PointerPosition));

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void Click(Element element) => Click(element.PanelBounds.Center);

    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        for (var step = 1; step <= DragSteps; step++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)step / DragSteps));
        }

        Release();
    }

    /// <summary>Turns the wheel over an element; positive is down.</summary>
    public void Scroll(Element element, float notches) =>
        Act(() => Panel.Pointers.Scroll(element.PanelBounds.Center, new Vector2(0, notches)));

    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        Act(() => Panel.PressKey(key, modifiers));

    public void Type(string text) => Act(() => Panel.EnterText(text));

    /// <summary>The painted colour at a point of the panel, with straight alpha.</summary>
    public Color ColorAt(Vector2 position)
    {
        var (texture, pixel) = (Panel.TargetTexture!, position * Panel.Scale);
        var color = texture.GetPixel((int)pixel.X, texture.Height - 1 - (int)pixel.Y);
        return color.A > 0 ? new Color(color.R / color.A, color.G / color.A, color.B / color.A, color.A) : color;
    }

    /// <summary>Writes the picture to "Pictures/name.png" beside the test program, and returns the path.</summary>
    public string SavePng(string name)
    {
        var painted = Panel.TargetTexture!;
        var picture = new Texture2D(painted.Width, painted.Height);
        picture.SetData(Straight(painted.Data.ToArray()));
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Pictures"));
        var path = Path.Combine(folder.FullName, name + ".png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(picture));
        return path;
    }

    private static byte[] Straight(byte[] premultiplied)
    {
        const int Channels = 4;
        for (var alphaAt = Channels - 1; alphaAt < premultiplied.Length; alphaAt += Channels)
        {
            if (premultiplied[alphaAt] is > 0 and < byte.MaxValue and var alpha)
            {
                for (var at = alphaAt - Channels + 1; at < alphaAt; at++)
                {
                    premultiplied[at] = (byte)Math.Min(premultiplied[at] * byte.MaxValue / alpha, byte.MaxValue);
                }
            }
        }

        return premultiplied;
    }

    private void Act(Action action)
    {
        MainThread.Adopt();
        action();
        _engine.Step();
    }
}
