using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>The shapes of the things with which the world is moved and aligned.</summary>
internal static class WorldModels
{
    /// <summary>From the floor to the middle of a room marker's label.</summary>
    public const float MarkerHeight = 0.42f;

    private const float LabelRadius = 0.085f;
    private const float StrokeRadius = 0.008f;
    private const int RoundSegments = 48;

    private static readonly Color[] MarkerColors = [Color.FromRgb(0xE8632C), Color.FromRgb(0x1F7FD6)];

    // In centimetres, as the reader sees them.
    private static readonly Vector2[][] Digits =
    [
        [new(-2, 2.4f), new(0.6f, 4.4f), new(0.6f, -4.4f)],
        [
            new(-2.5f, 2.5f), new(-1.9f, 3.7f), new(-0.7f, 4.4f), new(0.7f, 4.4f), new(1.9f, 3.8f), new(2.5f, 2.6f),
            new(2.3f, 1.3f), new(1.5f, 0.1f), new(-2.5f, -4.3f), new(2.7f, -4.3f),
        ],
    ];

    /// <summary>A ring on the floor from which a glow rises, in the colour given.</summary>
    public static Mesh TeleportIndicator(Color accent)
    {
        const float Radius = 0.3f;
        const float Lift = 0.015f;
        const float GlowHeight = 0.3f;

        var mesh = new MeshBuilder();
        AddBand(mesh, (0, Lift, accent with { A = 0.1f }), (Radius, Lift, accent with { A = 0.45f }));
        AddBand(mesh, (Radius, Lift, accent), (Radius + 0.03f, Lift, accent));
        AddBand(mesh, (Radius, Lift, accent with { A = 0.55f }), (Radius, GlowHeight, accent with { A = 0 }));
        return mesh.Build("Teleport indicator");
    }

    /// <summary>An arrow that points down at the middle of a ring.</summary>
    public static Mesh MarkerPin(int number) => new MeshBuilder()
        .Painted(MarkerColors[number - 1])
        .Torus(0.11f, 0.007f, RoundSegments)
        .Lathe([new(0, 0), new(0.035f, 0.11f), new(0.01f, 0.11f), new(0.01f, MarkerHeight - LabelRadius)])
        .Build("Room marker");

    /// <summary>A numbered disc that is read from in front.</summary>
    public static Mesh MarkerLabel(int number)
    {
        const float Thickness = 0.012f;

        var mesh = new MeshBuilder()
            .Painted(MarkerColors[number - 1])
            .At(Vector3.Zero, Quaternion.Euler(90, 0, 0)).Cylinder(LabelRadius, Thickness, RoundSegments)
            .Painted(Color.White).Torus(LabelRadius, StrokeRadius, RoundSegments);
        var points = Array.ConvertAll(
            Digits[number - 1], point => new Vector3(-point.X / 100, point.Y / 100, Thickness / 2));
        foreach (var (from, to) in points.Zip(points.Skip(1)))
        {
            var slant = Vector3.SignedAngle(Vector3.Up, to - from, Vector3.Forward);
            var along = Quaternion.AngleAxis(slant, Vector3.Forward);
            mesh.At((from + to) / 2, along).Capsule(StrokeRadius, Vector3.Distance(from, to) + 2 * StrokeRadius, 10);
        }

        return mesh.Build("Room marker label");
    }

    public static Mesh MarkerCrosshair() =>
        new MeshBuilder().Box(0.34f, 0.002f, 0.004f).Box(0.004f, 0.002f, 0.34f).Build("Room marker crosshair");

    /// <summary>A post with a knob, for a corner of the boundary wall.</summary>
    public static Mesh BoundaryPost() => new MeshBuilder()
        .Painted(ControllerModel.Accent).At(0, 0.5f, 0).Cylinder(0.018f, 1, 10)
        .Painted(Color.White).At(0, 1.05f, 0).Sphere(0.07f, 16)
        .Build("Boundary post");

    /// <summary>A little house on a table.</summary>
    public static Mesh TableModelToken()
    {
        var mesh = new MeshBuilder()
            .Painted(Color.White).At(0, 0.012f, 0).Box(0.04f, 0.028f, 0.04f)
            .Painted(MarkerColors[0]).At(new Vector3(0, 0.037f, 0), Quaternion.Euler(0, 45, 0))
            .Cone(0.036f, 0, 0.022f, 4)
            .Painted(Color.FromRgb(0x30353D)).At(0, 0.006f, -0.02f).Box(0.01f, 0.017f, 0.001f)
            .Painted(ControllerModel.Accent).At(0, -0.005f, 0).RoundedBox(new Vector3(0.085f, 0.007f, 0.07f), 0.002f);
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            mesh.At(x * 0.035f, -0.02f, z * 0.028f).Box(0.006f, 0.026f, 0.006f);
        }

        return mesh.Build("Table model token");
    }

    /// <summary>The surface between two circles about the y axis, shaded from one colour to the other.</summary>
    private static void AddBand(
        MeshBuilder mesh, (float Radius, float Y, Color Color) from, (float Radius, float Y, Color Color) to)
    {
        for (var i = 0; i <= RoundSegments; i++)
        {
            var outward = Quaternion.Euler(0, 360f * i / RoundSegments, 0) * Vector3.Forward;
            var first = mesh.Painted(from.Color).AddVertex(outward * from.Radius + Vector3.Up * from.Y, Vector3.Up);
            var second = mesh.Painted(to.Color).AddVertex(outward * to.Radius + Vector3.Up * to.Y, Vector3.Up);
            if (i > 0)
            {
                mesh.AddTriangle(first - 2, second - 2, second);
                mesh.AddTriangle(first - 2, second, first);
            }
        }
    }
}
