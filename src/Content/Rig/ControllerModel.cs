/*
 * Models a hand's controller from generated meshes and ties each button to its input. AddTo makes
 * one mesh for the body and a child for each button, whose InputActionHighlight swaps in a bright
 * material while the matching control of that hand is active. Round, Pad and Stick return unbuilt
 * shapes, which the local AddButton builds and names after the button. Positions are in the
 * model's own space, with the face upwards along y and the front along z.
 */
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Engine.Xr;
using Runtime.Player;

namespace Content;

/// <summary>A hand's controller, whose buttons light up. It points along z; the left one mirrors the right.</summary>
internal static class ControllerModel
{
    /// <summary>The front end, where rays start and fingertips touch.</summary>
    public static readonly Vector3 Tip = new(0, 0, 0.04f);

    public static readonly Color Accent = Color.FromRgb(0x4DB8FF);

    /// <summary>What a ray or a mark shows where it can do nothing.</summary>
    public static readonly Color Refused = Color.FromRgb(0xF0786A, 0.9f);

    private const float FaceHeight = 0.0088f;
    private const int Segments = 28;

    private static readonly Color Shell = Color.FromRgb(0xECEEF1);
    private static readonly Color Face = Color.FromRgb(0x30353D);
    private static readonly Color ButtonColor = Color.FromRgb(0x8A929E);
    /// <summary>
    /// Stretches the round shell along z: its widest radius of 0.0272 becomes 0.034 lengthwise,
    /// just short of Tip at 0.04.
    /// </summary>
    private static readonly Vector3 Oval = new(1, 1, 1.25f);

    public static void AddTo(SceneObject model, Handedness side)
    {
        var hand = XrHand.Of(side);
        // The sign that points towards the other hand. The primary button thus lies at x = -0.009
        // on the right controller and at 0.009 on the left; only positions are mirrored, since the
        // shapes themselves are symmetrical.
        var inward = side == Handedness.Right ? -1 : 1;
        var plastic = new Material(Shader.Get("Controller"));
        var pressed = Material.Unlit(Accent);
        var tilted = Material.Unlit(Color.Lerp(Accent, Color.White, 0.5f));
        var button = new Material(plastic) { Color = ButtonColor };
        model.AddMesh(Body(), plastic).CastsShadows = false;

        AddButton(HandButtons.Primary, Round(new Vector3(inward * 0.009f, FaceHeight, -0.009f), 0.0052f));
        AddButton(HandButtons.Secondary, Round(new Vector3(inward * 0.012f, FaceHeight, 0.006f), 0.0052f));
        AddButton(HandButtons.Menu, Round(new Vector3(inward * -0.006f, FaceHeight, -0.017f), 0.003f));
        AddButton(HandButtons.Trigger, Pad(new Vector3(0, -0.021f, 0.016f), new Vector3(0.018f, 0.026f, 0.012f), 18));
        AddButton(HandButtons.Shoulder, Pad(new Vector3(0, 0.004f, 0.0315f), new Vector3(0.022f, 0.009f, 0.011f), 0));
        AddButton(
            HandButtons.Grip,
            Pad(new Vector3(inward * 0.0145f, -0.026f, -0.036f), new Vector3(0.009f, 0.014f, 0.028f), -38));
        // The stick alone passes a touch control, so it has a second, paler highlight besides the
        // one for its click.
        AddButton(HandButtons.StickClick, Stick(new Vector3(inward * -0.007f, FaceHeight, 0.008f)), hand.Stick);

        void AddButton(HandButtons name, MeshBuilder shape, InputControl? touch = null)
        {
            var part = model.AddChild($"{name}");
            part.AddMesh(shape.Build(part.Name), button).CastsShadows = false;
            part.Add(new InputActionHighlight
            {
                HighlightAction = new InputAction($"{name}", hand[name]),
                HighlightMaterial = pressed,
                TouchAction = touch is null ? null : new InputAction($"{name} touched", touch),
                TouchMaterial = tilted,
            });
        }
    }

    private static Mesh Body()
    {
        // Profiles run from the bottom up as radius and height. Both start and end at radius 0,
        // which closes the shell without separate caps.
        Vector2[] bowl =
        [
            new(0, -0.017f), new(0.01f, -0.016f), new(0.018f, -0.012f), new(0.024f, -0.006f), new(0.0268f, 0),
            new(0.0272f, 0.004f), new(0.0262f, 0.0075f), new(0.0245f, 0.0086f), new(0, 0.0086f),
        ];
        Vector2[] handle =
        [
            new(0, -0.098f), new(0.006f, -0.097f), new(0.0105f, -0.093f), new(0.0128f, -0.086f), new(0.015f, -0.065f),
            new(0.0166f, -0.042f), new(0.0166f, -0.025f), new(0.015f, -0.012f), new(0.01f, -0.004f), new(0, 0),
        ];
        // The turn of 52 degrees swings the handle's lower end backwards as well as down. The dark
        // disc is centred 0.0005 below FaceHeight and is 0.001 thick, so its top is at 0.0088,
        // clear of the shell's top at 0.0086; otherwise the two surfaces would flicker.
        return new MeshBuilder()
            .Painted(Shell).At(Vector3.Zero, scale: Oval).Lathe(bowl, Segments)
            .At(new Vector3(0, -0.003f, -0.004f), Quaternion.Euler(52, 0, 0)).Lathe(handle, Segments)
            .Painted(Face).At(new Vector3(0, FaceHeight - 0.0005f, 0), scale: Oval).Cylinder(0.0236f, 0.001f, Segments)
            .Build("Controller");
    }

    /// <summary>
    /// The centre lies on the face and the height is halved, so a radius of 0.0052 leaves a dome
    /// 0.0026 high.
    /// </summary>
    private static MeshBuilder Round(Vector3 position, float radius) =>
        new MeshBuilder().At(position, scale: new Vector3(1, 0.5f, 1)).Sphere(radius, 14);

    /// <summary>
    /// The rounding stays below half the thinnest side, so opposite edges do not meet: 0.0054 for
    /// the trigger, which is 0.012 thin.
    /// </summary>
    private static MeshBuilder Pad(Vector3 position, Vector3 size, float pitch) =>
        new MeshBuilder().At(position, Quaternion.Euler(pitch, 0, 0)).RoundedBox(size, size.MinComponent * 0.45f);

    /// <summary>
    /// The last point is lower than the rim, which gives the cap a hollow 0.0005 deep for the
    /// thumb.
    /// </summary>
    private static MeshBuilder Stick(Vector3 position) => new MeshBuilder().At(position).Lathe(
        [
            new(0.0055f, 0), new(0.003f, 0.003f), new(0.003f, 0.006f), new(0.007f, 0.0075f), new(0.0068f, 0.0095f),
            new(0, 0.009f),
        ],
        16);
}
