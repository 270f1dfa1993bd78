/*
 * Builds a hand as a small tree of scene objects: a mirroring holder, the palm, and for each digit
 * a knuckle with a tip hanging from it. An animator on the palm bends these joints with clips that
 * each hold one fixed pose. The clips find the joints by name, so AddTo and Posed both take their
 * names from Digits.
 */
using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime.Avatars;

namespace Content;

/// <summary>
/// A gloved hand that reaches along z as for a handshake. It is modelled as the right one, with its palm down, around
/// its knuckles; the left one mirrors it.
/// </summary>
internal static class HandModel
{
    private const float FingerRadius = 0.0113f;

    private static readonly Color Glove = Color.FromRgb(0xF7F4EF);

    // Around the controller's handle, with the index finger at its trigger.
    private static readonly Pose Grip = new(new Vector3(0.031f, -0.052f, -0.022f), Quaternion.Euler(0, 0, -84));

    /// <summary>
    /// Pairs of radius and height, turned around y by Lathe. The outline closes at the knuckles,
    /// where the radius is 0, but stays open at the wrist, where the cuff covers it.
    /// </summary>
    private static readonly Vector2[] PalmOutline =
    [
        new(0.028f, -0.084f), new(0.037f, -0.072f), new(0.0435f, -0.056f), new(0.046f, -0.038f), new(0.0455f, -0.02f),
        new(0.042f, -0.008f), new(0.034f, 0), new(0.02f, 0.005f), new(0, 0.007f),
    ];

    /// <summary>
    /// A closed profile of unit radius, which the scale in Palm brings to size.
    /// </summary>
    private static readonly Vector2[] Cuff =
    [
        new(0, -0.6f), new(0.75f, -0.6f), new(0.92f, -0.48f), new(1, -0.2f), new(1, 0.2f), new(0.92f, 0.48f),
        new(0.75f, 0.6f), new(0, 0.6f),
    ];

    /// <summary>
    /// The order matters: Posed takes the first entry as the thumb and pairs the others with its
    /// curls one by one.
    /// </summary>
    private static readonly Digit[] Digits =
    [
        new("Thumb", new(-0.03f, -0.006f, -0.052f), 0.036f),
        new("Index", new(-0.031f, 0, -0.006f), 0.036f),
        new("Middle", new(-0.0103f, 0, -0.003f), 0.038f),
        new("Ring", new(0.0103f, 0, -0.006f), 0.035f),
        new("Little", new(0.03f, 0, -0.013f), 0.028f),
    ];

    /// <summary>
    /// The thumb's tip turns about y by the x angle of its root, here 14 degrees. The four numbers
    /// after the thumb run from index to little finger.
    /// </summary>
    private static readonly AnimationClip Relaxed = Posed(thumb: new(14, -42, 0), 14, 20, 25, 30);
    private static readonly AnimationClip Pointing = Posed(thumb: new(18, -36, 0), 10, 50, 60, 66);
    private static readonly AnimationClip Hovering = Posed(thumb: new(8, -52, 0), 0, 78, 82, 86);
    /// <summary>
    /// Both joints bend by the same angle, so 72 turns the index finger's tip 144 degrees from the
    /// palm.
    /// </summary>
    private static readonly AnimationClip Grabbing = Posed(thumb: new(48, -14, 0), 72, 80, 84, 88);

    public static void AddTo(SceneObject parent, Handedness side)
    {
        var mirror = parent.AddChild("Hand");
        // The flip sits above the grip, so it mirrors the grip's offset and turn as well: x =
        // 0.031 becomes -0.031 for the left hand.
        mirror.Transform.LocalScale = new Vector3(side == Handedness.Right ? 1 : -1, 1, 1);
        var hand = mirror.AddChild("Palm", Grip.Position, Grip.Rotation);
        var material = AvatarMeshes.NewMaterial();
        hand.AddPart("Palm", material, Palm);
        foreach (var digit in Digits)
        {
            // The tip hangs from the end of the first bone, so bending the knuckle carries it
            // along.
            var knuckle = hand.AddChild(digit.Name, digit.Knuckle);
            knuckle.AddPart(digit.Name, material, () => Bone(digit.BoneLength, FingerRadius));
            knuckle.AddChild(digit.TipName, Vector3.Forward * digit.BoneLength)
                .AddPart(digit.TipName, material, () => Bone(digit.BoneLength * 0.8f, FingerRadius));
        }

        hand.Add(new Animator
        {
            DefaultClip = Relaxed,
            FadeSeconds = 0.12f,
            Parameters =
            [
                new(SimulatedHandVisual.Grabbing, AnimatorParameterKind.Bool, Grabbing),
                new(SimulatedHandVisual.Hovering, AnimatorParameterKind.Bool, Hovering),
                new(SimulatedHandVisual.Pointing, AnimatorParameterKind.Bool, Pointing),
            ],
        });
    }

    /// <summary>
    /// The quarter turn lays the lathe's axis along z, after which the 0.45 flattens the palm from
    /// top to bottom.
    /// </summary>
    private static MeshBuilder Palm() => new MeshBuilder()
        .Painted(Glove).At(Vector3.Zero, Quaternion.Euler(90, 0, 0), new Vector3(1, 1, 0.45f)).Lathe(PalmOutline)
        .Painted(ControllerModel.Accent)
        .At(new Vector3(0, 0, -0.088f), Quaternion.Euler(90, 0, 0), new Vector3(0.034f, 0.017f, 0.021f))
        .Lathe(Cuff);

    /// <summary>
    /// The capsule is centred halfway along the bone, and the two added radii push its ends past
    /// the joints, so neighbouring bones still overlap when they bend.
    /// </summary>
    private static MeshBuilder Bone(float length, float radius) => new MeshBuilder().Painted(Glove)
        .At(Vector3.Forward * length / 2, Quaternion.Euler(90, 0, 0)).Capsule(radius, length + 2 * radius, 12);

    /// <param name="thumb">The angles of the thumb's root.</param>
    /// <param name="curls">For each finger, the degrees by which both of its joints bend.</param>
    private static AnimationClip Posed(Vector3 thumb, params float[] curls) => new(
    [
        AnimationTrack.Turned(Digits[0].Name, thumb),
        AnimationTrack.Turned(Digits[0].TipName, new Vector3(0, thumb.X, 0)),
        .. Digits.Skip(1).Zip(curls).SelectMany(finger => new[] { finger.First.Name, finger.First.TipName }
            .Select(joint => AnimationTrack.Turned(joint, new Vector3(finger.Second, 0, 0)))),
    ]);

    private sealed record Digit(string Name, Vector3 Knuckle, float BoneLength)
    {
        public string TipName => $"{Name} tip";
    }
}
