using Engine;
using Engine.Graphics;
using Runtime.Player;

namespace Content;

/// <summary>The meshes and colours of the ruler and the measurement probe.</summary>
internal static class MeasuringModels
{
    public const float ProbeRadius = MeasurementProbe.Radius;
    public const float ArrowLength = 0.08f;

    /// <summary>Of a ruler point's outer ring.</summary>
    public const float RulerPointRadius = RulerMeasurement.PointRadius;

    /// <summary>Of the ring that a probe lays on each surface that it finds.</summary>
    public const float SurfaceIconRadius = 0.063f;

    private const float RulerCasingTube = 0.004f;
    private const float SurfaceIconTube = 0.008f;

    public static readonly Color Tape = Color.FromRgb(0xFFC21F);
    public static readonly Color Width = Color.FromRgb(0xFF6257);
    public static readonly Color Height = Color.FromRgb(0x4CDB7A);
    public static readonly Color Depth = Color.FromRgb(0x45A8FF);

    private static readonly Color Casing = Color.FromRgb(0x2A303C);
    private static readonly Color Steel = Color.FromRgb(0xF4F6FA);
    private static readonly Quaternion AlongZ = Quaternion.AngleAxis(90, Vector3.Right);

    // Each turn lays y along the axis of that colour.
    private static readonly (Quaternion Turn, Color Color)[] Axes =
        [(Quaternion.AngleAxis(90, Vector3.Forward), Width), (Quaternion.Identity, Height), (AlongZ, Depth)];

    /// <summary>A bead in a ring, which lies flat on a wall that z points out of.</summary>
    public static Mesh RulerPoint() => new MeshBuilder().AddRulerPoint(default).Build("Ruler point");

    /// <summary>A hub in three hoops, with a spoke along each axis.</summary>
    public static Mesh Probe() => new MeshBuilder().AddProbe().Build("Probe");

    public static Mesh Arrowhead() => new MeshBuilder()
        .At(Vector3.Back * (ArrowLength / 2), AlongZ).Cone(0.026f, 0, ArrowLength, segments: 16)
        .Build("Arrowhead");

    public static Mesh SurfaceIcon() => new MeshBuilder()
        .At(default, scale: new Vector3(1, 0.4f, 1)).Torus(SurfaceIconRadius - SurfaceIconTube, SurfaceIconTube, tubeSegments: 6)
        .Build("Surface icon");

    /// <summary>A graduated tape between two points; the real line would be a hair in so small a picture.</summary>
    public static Mesh RulerPortrait()
    {
        const int Ticks = 3;
        const float TickSpacing = 0.032f;
        const float HalfLength = 0.17f;

        var slope = Quaternion.AngleAxis(-42, Vector3.Forward);
        var builder = new MeshBuilder()
            .AddRulerPoint(slope * Vector3.Left * HalfLength).AddRulerPoint(slope * Vector3.Right * HalfLength)
            .Painted(Tape).At(default, slope).Box(2 * HalfLength - 0.1f, 0.05f, 0.004f)
            .Painted(Casing);
        for (var tick = -Ticks; tick <= Ticks; tick++)
        {
            var length = tick % 2 == 0 ? 0.03f : 0.018f;
            builder.At(slope * new Vector3(tick * TickSpacing, 0.025f - length / 2, 0), slope)
                .Box(0.007f, length, 0.006f);
        }

        return builder.Build("Ruler");
    }

    public static Mesh ProbePortrait()
    {
        const float Reach = 0.15f;

        var builder = new MeshBuilder().AddProbe();
        foreach (var (turn, color) in Axes)
        {
            builder.Painted(color).At(default, turn).Cylinder(0.006f, 2 * Reach)
                .At(turn * Vector3.Up * Reach, turn).Cone(0.022f, 0, 0.05f)
                .At(turn * Vector3.Down * Reach, turn).Cone(0, 0.022f, 0.05f);
        }

        return builder.Build("Probe");
    }

    private static MeshBuilder AddRulerPoint(this MeshBuilder builder, Vector3 position) => builder
        .At(position, AlongZ)
        .Painted(Tape).Sphere(RulerMeasurement.PointThickness / 2, segments: 16).Torus(0.052f, 0.007f, tubeSegments: 6)
        .Painted(Casing).Torus(RulerPointRadius - RulerCasingTube, RulerCasingTube, tubeSegments: 6);

    private static MeshBuilder AddProbe(this MeshBuilder builder)
    {
        const float Hoop = 0.008f;

        builder.Painted(Casing).RoundedBox(new Vector3(0.085f), 0.02f);
        foreach (var (turn, color) in Axes)
        {
            builder.At(default, turn)
                .Painted(Steel).Torus(ProbeRadius - Hoop, Hoop, segments: 32, tubeSegments: 6)
                .Painted(color).Cylinder(0.02f, 0.1f, segments: 16).Capsule(0.009f, 2 * ProbeRadius, segments: 8);
        }

        return builder;
    }
}
