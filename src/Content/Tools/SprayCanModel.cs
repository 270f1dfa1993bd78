/*
 * Generates the meshes of the spray can and its dock, in metres-like units that both share. AddCan
 * and AddDock each split their model by material and return only the unpainted part, whose colour
 * comes from its material, so that the caller can recolour it. The remaining parts carry fixed
 * colours. The constants also serve the code that sizes colliders and places the can, so a change
 * here has to keep meshes, seat and colliders in step.
 */
using Engine;
using Engine.Graphics;
using Runtime.Player;

namespace Content;

/// <summary>A spray can that stands around its middle and sprays along z, and the dock that it stands in.</summary>
internal static class SprayCanModel
{
    public const float CanRadius = 0.032f;
    /// <summary>
    /// The can's profiles below use fixed heights and do not follow this value.
    /// </summary>
    public const float CanHeight = SprayCanRig.Height;

    /// <summary>The height of the dock's underside, below the middle of the docked can.</summary>
    public const float DockBottom = -0.1f;

    public const float BaseRadius = SprayCanRig.DockRadius;
    public const float BaseHeight = 0.016f;
    public const float CupRadius = 0.044f;
    public const float CupHeight = 0.052f;

    /// <summary>
    /// Sets the can on the cup's floor: its foot is 0.1 below its middle, so it rests at 0.012 -
    /// 0.1 = -0.088, which is DockBottom plus the floor's 0.012.
    /// </summary>
    public static readonly Vector3 CanSeat = new(0, 0.012f, 0);
    public static readonly Vector3 Nozzle = new(0, 0.091f, 0.011f);

    private const int Segments = 32;

    private static readonly Color Graphite = Color.FromRgb(0x30353D);
    private static readonly Color Tin = Color.FromRgb(0xD5D9DE);
    private static readonly Color Label = Color.FromRgb(0xF7F4EF);

    /// <returns>The part that is to take the colour of the paint.</returns>
    public static Renderer AddCan(SceneObject can, Color paint)
    {
        Vector2[] foot =
        [
            new(0, -0.1f), new(0.03f, -0.1f), new(0.033f, -0.098f), new(0.033f, -0.094f), new(0, -0.092f),
        ];
        Vector2[] dome =
        [
            new(0.031f, 0.048f), new(0.0332f, 0.05f), new(0.0332f, 0.054f), new(0.031f, 0.0555f), new(0.029f, 0.061f),
            new(0.0245f, 0.068f), new(0.018f, 0.073f), new(0.013f, 0.075f), new(0.0145f, 0.077f),
            new(0.0135f, 0.0795f), new(0, 0.0795f),
        ];
        var metal = new MeshBuilder().Painted(Tin).Lathe(foot, Segments).Lathe(dome, Segments);
        can.AddChild("Tin").AddMesh(metal.Build("Can's tin"), Material.Lit(Color.White, 0.3f, metallic: 0.6f));

        // The label and the dark band below it meet at -0.052. Their lift of 0.0003 exceeds the
        // roughly 0.00015 by which a flat facet cuts inside the circle, so the body does not show
        // through. The label has twice the segments to follow the drips.
        var trim = new MeshBuilder()
            .Painted(Label).Surface(Segments * 2, 2, at => Wrapped(at, 0.0003f, -0.052f, Wave(at.X)))
            .Painted(Graphite).Surface(Segments, 2, at => Wrapped(at, 0.0003f, -0.094f, -0.052f))
            .Painted(Label).At(0, 0.089f, 0).Cone(0.0095f, 0.0085f, 0.02f, 20)
            .Painted(Graphite).At(Nozzle + Vector3.Back * 0.003f, Quaternion.Euler(90, 0, 0))
            .Cylinder(0.0036f, 0.005f, 12);
        can.AddChild("Trim").AddMesh(trim.Build("Can's trim"), Material.Lit(Color.White, 0.45f));

        // Reaches from -0.094 to 0.05, where the slightly wider foot and dome hide its ends.
        var body = new MeshBuilder().At(0, -0.022f, 0).Cylinder(CanRadius, 0.144f, Segments);
        return can.AddChild("Body").AddMesh(body.Build("Can's body"), Material.Lit(paint, 0.3f));
    }

    /// <returns>The part that is to take the colour of the paint.</returns>
    public static Renderer AddDock(SceneObject dock, Color paint)
    {
        // Runs along the underside, up the base and cup, over the rim and down to the cup's floor.
        // BaseRadius must stay above 0.07, or the outline would turn outwards again at 0.06.
        Vector2[] outline =
        [
            new(0, 0), new(BaseRadius - 0.003f, 0), new(BaseRadius, 0.003f), new(BaseRadius, 0.009f),
            new(BaseRadius - 0.003f, 0.013f), new(BaseRadius - 0.01f, BaseHeight), new(0.06f, BaseHeight + 0.001f),
            new(0.051f, 0.021f), new(0.046f, 0.03f), new(CupRadius, CupHeight - 0.002f), new(0.042f, CupHeight),
            new(0.037f, CupHeight), new(0.035f, CupHeight - 0.002f), new(0.035f, 0.012f), new(0, 0.012f),
        ];
        var stand = new MeshBuilder().At(0, DockBottom, 0).Lathe(outline, Segments);
        dock.AddChild("Stand").AddMesh(stand.Build("Dock"), Material.Lit(Graphite, 0.55f));

        // The upper ring sits on the middle of the cup's rim, halfway between 0.037 and 0.042.
        var rings = new MeshBuilder()
            .At(0, DockBottom + CupHeight, 0).Torus(0.0395f, 0.0028f, Segments, 8)
            .At(0, DockBottom + BaseHeight, 0).Torus(BaseRadius - 0.016f, 0.002f, Segments, 8);
        return dock.AddChild("Rings").AddMesh(rings.Build("Dock's rings"), Material.Lit(paint, 0.35f));
    }

    // Paint that runs down over the label, in drips of uneven length.
    private static float Wave(float around)
    {
        // Whole numbers of waves make the edge meet itself after a full turn: around = 0 and 1
        // both give about -0.0119. The result stays between -0.022 and 0.01, above the label's
        // bottom.
        var angle = around * MathF.Tau;
        return -0.006f - 0.009f * MathF.Sin(7 * angle) - 0.007f * MathF.Sin(3 * angle + 1);
    }

    /// <summary>
    /// X is the share of a full turn and Y the share of the way from bottom to top, so X = 0.25
    /// lies on the z axis, at CanRadius + lift.
    /// </summary>
    private static Vector3 Wrapped(Vector2 at, float lift, float bottom, float top)
    {
        var (sin, cos) = MathF.SinCos(at.X * MathF.Tau);
        return new Vector3(cos * (CanRadius + lift), float.Lerp(bottom, top, at.Y), sin * (CanRadius + lift));
    }
}
