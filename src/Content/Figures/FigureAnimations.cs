/*
 * Turns posture functions into looping animation clips. Trigger samples a function such as Walk at
 * even phases and makes one track per joint, and CreateAnimator hands the finished clips to an
 * animator. Strike skips the clips and writes a single posture straight onto a model. Both ways
 * rely on scene objects being named after their joints.
 */
using Engine;
using static Content.FigureJoint;

namespace Content;

/// <summary>
/// What a figure can do, each as its posture at a phase from 0 to 1 of a loop. Angles are Euler degrees as on the
/// right side: about x a hanging limb swings back, and about z outwards.
/// </summary>
internal static class FigureAnimations
{
    public const string IdleName = "Idle";

    private const int KeysPerSecond = 24;

    /// <summary>
    /// The first entry doubles as the default clip, so idling has to stay in front. The array and
    /// its clips are made once and handed to each animator.
    /// </summary>
    private static readonly AnimatorParameter[] Triggers =
    [
        Trigger(IdleName, seconds: 7, Idle),
        Trigger("Walk", seconds: 1.15f, Walk),
        Trigger("Talk", seconds: 6, Talk),
        Trigger("Wave", seconds: 3, Wave),
    ];

    public static Animator CreateAnimator() =>
        new() { Parameters = Triggers, DefaultClip = Triggers[0].Clip, FadeSeconds = 0.35f };

    /// <summary>Puts a figure into the first posture of its idling or of its waving, with no frame passing.</summary>
    public static void Strike(SceneObject model, bool isWaving)
    {
        // Only rotations are set. Nothing is lost by that, since the pelvis has no shift at phase
        // 0 in either posture.
        var posture = isWaving ? Wave(0) : Idle(0);
        foreach (var part in model.SelfAndDescendants())
        {
            // Objects not named after a joint, such as the model's root, are passed over.
            if (Enum.TryParse<FigureJoint>(part.Name, out var joint))
            {
                part.Transform.LocalRotation = Quaternion.Euler(posture[joint]);
            }
        }
    }

    // The weight goes from foot to foot while the legs lean against it, so that the feet stay where they are.
    private static Posture Idle(float phase)
    {
        // Phase may only be multiplied by whole numbers, here and in the other postures, or the
        // end of the loop would not match its start.
        var (sway, breath) = (Sine(phase), Sine(2 * phase));
        var posture = new Posture
        {
            Shift = new Vector3(0.015f * sway, 0, 0),
            [Chest] = new(0.7f * breath, 0, 1.2f * sway),
            [Head] = new(2, 14 * Sine(phase + 0.3f), -sway),
        };
        foreach (var side in Posture.Sides)
        {
            posture.SetArm(side, new(3 + breath, -8, 7), new(-15 - 2 * breath, 0, -3));
            // SetLeg multiplies by side, which leaves a splay of 1.2 outwards and the same -sway
            // for both legs. One degree over a leg of 0.85 m moves the foot 0.015 m, just what
            // Shift moves the pelvis the other way.
            posture.SetLeg(side, new(0, 7, 1.2f - side * sway), knee: 0, ankle: 0);
        }

        return posture;
    }

    private static Posture Walk(float phase)
    {
        var stride = Sine(phase);
        // The pelvis sinks twice per loop, when the legs are furthest apart. The turns about y add
        // up down the chain to -4 + 9 - 5 = 0, so the head keeps facing ahead.
        var posture = new Posture
        {
            Shift = new Vector3(0, -0.052f * stride * stride, 0),
            [Pelvis] = new(0, -4 * stride, 0),
            [Chest] = new(3, 9 * stride, 0),
            [Head] = new(-1, -5 * stride, 0),
        };
        foreach (var side in Posture.Sides)
        {
            // The left side runs half a loop behind the right.
            var own = phase + (side < 0 ? 0.5f : 0);
            // This is above 0 for only half of the loop, while the leg comes forward, and lifts
            // the foot by bending the knee from 5 up to 59 degrees.
            var swing = MathF.Pow(MathF.Max(Sine(own + 0.31f), 0), 2);
            var (hip, knee) = (-22 * Sine(own) - 3 - 12 * swing, 5 + 54 * swing);
            posture.SetLeg(side, new(hip, 3, -0.5f), knee, ankle: -0.35f * (hip + knee));
            // The arm has the opposite sign to the hip, so it swings against the leg on its side,
            // and the forearm trails slightly.
            posture.SetArm(side, new(20 * Sine(own), -6, 7), new(-24 + 12 * Sine(own - 0.05f), 0, -3));
        }

        return posture;
    }

    private static Posture Talk(float phase)
    {
        // Legs, shift and breathing come from idling; the chest is added to, while the head and
        // arms are replaced.
        var posture = Idle(phase);
        posture[Head] = new(2 + 3 * Sine(4 * phase), 8 * Sine(phase), 3 * Sine(2 * phase));
        posture[Chest] += new Vector3(0, 4 * Sine(phase), 0);
        posture.SetArm(1, new(-12, 14 + 16 * Sine(2 * phase), 9), new(-82 + 14 * Sine(5 * phase), 0, 0));
        posture.SetArm(-1, new(-6, 4 + 12 * Sine(phase + 0.2f), 9), new(-58 + 18 * Sine(3 * phase + 0.4f), 0, 0));
        return posture;
    }

    private static Posture Wave(float phase)
    {
        var posture = Idle(phase);
        posture[Chest] += new Vector3(0, 0, 2.5f);
        posture[Head] = new(-2, 0, -4);
        // Four swings in a loop of 3 seconds make 0.75 seconds each. The left arm keeps idling.
        posture.SetArm(1, new(-80 + 3 * Sine(4 * phase), 68, 0), new(-88 + 20 * Sine(4 * phase), 0, 0));
        return posture;
    }

    private static float Sine(float turns) => float.SinPi(2 * turns);

    private static AnimatorParameter Trigger(string name, float seconds, Func<float, Posture> postureAt)
    {
        // The cast rounds down: walking gives 27 steps from 27.6. Times are spread over the steps,
        // so the last key still falls on the full length.
        var steps = (int)(seconds * KeysPerSecond);
        var keys = Enumerable.Range(0, steps + 1)
            .Select(step => (Time: seconds * step / steps, Posture: postureAt((float)step / steps)))
            .ToArray();
        // Joints that a posture leaves out get a track at zero, so none keeps its angle from an
        // earlier clip. Only the pelvis also moves, and its curve includes its resting height
        // because it replaces the position.
        var tracks = Enum.GetValues<FigureJoint>().Select(joint => new AnimationTrack(
            $"{joint}",
            CurveOf(posture => Quaternion.Euler(posture[joint])),
            joint == Pelvis ? CurveOf(posture => Vector3.Up * FigureModel.PelvisHeight + posture.Shift) : null));
        return new AnimatorParameter(name, AnimatorParameterKind.Trigger, new AnimationClip([.. tracks]));

        Curve<T> CurveOf<T>(Func<Posture, T> valueOf) => new([.. keys.Select(key => (key.Time, valueOf(key.Posture)))]);
    }

    private sealed class Posture
    {
        /// <summary>Left and right.</summary>
        public static readonly int[] Sides = [-1, 1];

        private readonly Dictionary<FigureJoint, Vector3> _angles = [];

        /// <summary>How far the pelvis is from where it rests.</summary>
        public Vector3 Shift { get; init; }

        public Vector3 this[FigureJoint joint]
        {
            // A joint that was not set reads as zero.
            get => _angles.GetValueOrDefault(joint);
            set => _angles[joint] = value;
        }

        public void SetArm(int side, Vector3 shoulder, Vector3 elbow)
        {
            // Mirroring left to right keeps turns about x and reverses those about y and z: (3,
            // -8, 7) becomes (3, 8, -7) on the left.
            this[side < 0 ? LeftArm : RightArm] = shoulder * new Vector3(1, side, side);
            this[side < 0 ? LeftForearm : RightForearm] = elbow * new Vector3(1, side, side);
        }

        public void SetLeg(int side, Vector3 hip, float knee, float ankle)
        {
            this[side < 0 ? LeftThigh : RightThigh] = hip * new Vector3(1, side, side);
            this[side < 0 ? LeftShin : RightShin] = Vector3.UnitX * knee;
            this[side < 0 ? LeftFoot : RightFoot] = Vector3.UnitX * ankle;
        }
    }
}
