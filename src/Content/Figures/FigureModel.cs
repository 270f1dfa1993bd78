/*
 * Assembles a figure as a tree of scene objects, one per joint: the pelvis carries the chest and
 * thighs, the chest carries the head and arms, and the outer limbs follow. AddTo places the joints
 * and gets each mesh from the matching Shape method, which draws it around its own joint in
 * metres. An instance serves one Figure and keeps its meshes, so placing it again costs no new
 * ones. Proportions alter widths but not the lengths of limbs, which lets the clips of
 * FigureAnimations fit all figures.
 */
using Engine;
using Engine.Graphics;
using static Content.FigureJoint;

namespace Content;

/// <summary>
/// A faceless figure like those of an architect's model, standing on its origin and facing z. Each part is rigid and
/// ends in a ball around its joint. All are drawn 1.8 metres tall and then scaled, so they share their animations.
/// </summary>
internal sealed class FigureModel(Figure figure)
{
    /// <summary>
    /// Thigh and shin take up 0.85 m, and the remaining 0.08 m is the depth of the sole below the
    /// ankle: in each section of FootShape, forward and depth add up to 0.08. A change to one of
    /// these lengths needs the others to follow, or the feet leave the ground.
    /// </summary>
    public const float PelvisHeight = 0.93f;

    private const float DrawnHeight = 1.8f;
    private const float UpperArmLength = 0.29f;
    private const float ThighLength = 0.43f;
    private const float ShinLength = 0.42f;

    private const uint Birch = 0xDDBF9F;
    private const uint Vest = 0xF08A2C;
    private const uint Helmet = 0xF4F2EC;

    // Carved when the figure is first placed, and shared from then on.
    private readonly Dictionary<FigureJoint, Mesh> _meshes = [];

    public SceneObject AddTo(SceneObject parent, Vector3 feet = default)
    {
        var paint = Material.Lit(Color.White, roughness: 0.8f);
        var model = parent.AddChild(figure.Name, feet);
        // A woman of 1.71 m is scaled to 0.95. Shifts in the animations shrink with her, as they
        // apply inside the model.
        model.Transform.LocalScale = new Vector3(figure.Height / DrawnHeight);

        var pelvis = AddPart(model, Pelvis, new Vector3(0, PelvisHeight, 0), PelvisShape);
        var chest = AddPart(pelvis, Chest, new Vector3(0, 0.1f, 0), ChestShape);
        AddPart(chest, Head, new Vector3(0, 0.5f, 0), HeadShape);
        // AddLimbs reads the joints by position, so they must run from arm and forearm to thigh,
        // shin and foot.
        AddLimbs(-1, LeftArm, LeftForearm, LeftThigh, LeftShin, LeftFoot);
        AddLimbs(1, RightArm, RightForearm, RightThigh, RightShin, RightFoot);
        model.Add(FigureAnimations.CreateAnimator());
        return model;

        void AddLimbs(int side, params FigureJoint[] joints)
        {
            // The sides differ only in the sign of x, and positive x is the figure's right.
            var shoulder = new Vector3(side * 0.172f * figure.Shoulders, 0.395f, -0.01f);
            var arm = AddPart(chest, joints[0], shoulder, ArmShape);
            AddPart(arm, joints[1], Vector3.Down * UpperArmLength, ForearmShape);
            var thigh = AddPart(pelvis, joints[2], new Vector3(side * 0.083f * figure.Hips, 0, 0), ThighShape);
            var shin = AddPart(thigh, joints[3], Vector3.Down * ThighLength, ShinShape);
            AddPart(shin, joints[4], Vector3.Down * ShinLength, FootShape);
        }

        SceneObject AddPart(SceneObject holder, FigureJoint joint, Vector3 position, Func<MeshBuilder> shape)
        {
            // Tracks and Strike look for this name, so it has to be the joint's.
            var part = holder.AddChild($"{joint}", position);
            // The joint alone is enough as a key because the figure never changes within an
            // instance. Left and right each build their own mesh, though their shape is the same.
            part.AddMesh(_meshes.GetValueOrDefault(joint) ?? (_meshes[joint] = shape().Build(part.Name)), paint);
            return part;
        }
    }

    private static MeshBuilder Painted(uint rgb) => new MeshBuilder().Painted(Color.FromRgb(rgb));

    /// <summary>
    /// A round section whose radius follows the figure's limbs, while its height does not.
    /// </summary>
    private Loft.Section Limb(float height, float radius, float forward = 0) =>
        new(height, radius * figure.Limbs, radius * figure.Limbs, forward);

    /// <summary>
    /// The hem of the chest reaches down over this part and is wider than it, so no gap opens at
    /// the waist when the chest turns.
    /// </summary>
    private MeshBuilder PelvisShape() => Painted(figure.Trousers).Lofted(
        new(0.015f, 0.15f * figure.Hips, 0.098f, -0.006f), new(0.09f, 0.136f * figure.Waist, 0.088f * figure.Waist));

    private MeshBuilder ChestShape()
    {
        // The bust widens a section's depth and moves it forward by the same amount. The back
        // therefore stays in place while the front moves twice as far: 0.018 gives 0.036 m at the
        // height of 0.29.
        var (shoulders, waist, bust) = (figure.Shoulders, figure.Waist, figure.Bust);
        var chest = Painted(figure.WearsSafetyGear ? Vest : figure.Top).Lofted(
            new(-0.095f, 0.1f, 0.02f),
            new(-0.09f, 0.174f * figure.Hips, 0.116f, -0.004f),
            new(0.08f, 0.15f * waist, 0.105f * waist, 0.002f),
            new(0.19f, 0.155f * shoulders, 0.11f * shoulders + bust / 4, 0.005f + bust / 4),
            new(0.29f, 0.168f * shoulders, 0.117f * shoulders + bust, 0.006f + bust),
            new(0.39f, 0.184f * shoulders, 0.092f * shoulders, -0.006f),
            new(0.445f, 0.172f * shoulders, 0.066f * shoulders, -0.014f),
            new(0.49f, 0.045f, 0.03f, -0.014f));
        // The neck belongs to the chest, so it stays still when the head turns. It starts below
        // the top of the shoulders to leave no gap.
        return chest.Painted(Color.FromRgb(Birch))
            .Lofted(Limb(0.47f, 0.055f, -0.012f), Limb(0.56f, 0.048f, 0.002f));
    }

    private MeshBuilder HeadShape()
    {
        var head = Painted(Birch).Lofted(
            new(0.07f, 0.05f, 0.054f, 0.042f),
            new(0.11f, 0.07f, 0.08f, 0.022f),
            new(0.172f, 0.076f, 0.092f, 0.012f));
        // A small nose, which reaches 0.118 m forward where the head itself reaches about 0.1.
        head.Lofted(new(0.118f, 0.013f, 0.018f, 0.1f), new(0.155f, 0.007f, 0.008f, 0.096f));

        // Tipped back, the hair leaves the brow free and comes down to the nape.
        head.Painted(Color.FromRgb(figure.Hair))
            .At(new Vector3(0, 0.177f, -0.007f), Quaternion.Euler(-38, 0, 0), new(0.087f, 0.089f, 0.104f))
            .Sphere(1, segments: 20);
        // The bun takes the hair's colour from the paint set above, so it must come before the
        // helmet changes that.
        if (figure.HasBun)
        {
            head.At(0, 0.2f, -0.108f).Sphere(0.046f, segments: 14);
        }

        if (figure.WearsSafetyGear)
        {
            Vector2[] shell =
            [
                new(0, 0), new(0.098f, 0), new(0.092f, 0.035f), new(0.074f, 0.068f), new(0.042f, 0.09f), new(0, 0.098f),
            ];
            // The disc under the shell is set 0.016 m further forward, so its brim stands out
            // about 0.04 m in front but less than 0.01 m behind.
            head.Painted(Color.FromRgb(Helmet))
                .At(new Vector3(0, 0.19f, 0.004f), scale: new(0.95f, 1, 1.15f)).Lathe(shell)
                .At(new Vector3(0, 0.19f, 0.02f), scale: new(0.8f, 1, 1.05f)).Cylinder(0.128f, 0.007f);
        }

        return head;
    }

    /// <summary>
    /// The sections run upwards from the elbow to the shoulder at 0. The radius at the elbow equals
    /// that of the forearm's upper end, so the joint stays closed as it bends.
    /// </summary>
    private MeshBuilder ArmShape() =>
        Painted(figure.Top).Lofted(Limb(-UpperArmLength, 0.042f), Limb(-0.12f, 0.051f), Limb(0, 0.055f));

    /// <summary>
    /// The sleeve ends at the wrist, and below it come a hand, thin from side to side, and a thumb
    /// in front.
    /// </summary>
    private MeshBuilder ForearmShape() => Painted(figure.Top)
        .Lofted(Limb(-0.22f, 0.031f), Limb(-0.07f, 0.042f), Limb(0, 0.042f))
        .Painted(Color.FromRgb(Birch))
        .Lofted(
            new(-0.385f, 0.011f, 0.022f), new(-0.315f, 0.018f, 0.038f), new(-0.26f, 0.02f, 0.025f),
            Limb(-0.22f, 0.025f))
        .At(new Vector3(0, -0.305f, 0.034f), Quaternion.Euler(-28, 0, 0)).Capsule(0.011f, 0.075f, segments: 8);

    /// <summary>
    /// The top follows the hips instead of the limbs. Its half width of 0.082 nearly fills the
    /// 0.083 from the middle to the joint, so the thighs almost touch.
    /// </summary>
    private MeshBuilder ThighShape() => Painted(figure.Trousers).Lofted(
        Limb(-ThighLength, 0.058f),
        Limb(-0.17f, 0.08f, 0.004f),
        new(-0.02f, 0.082f * figure.Hips, 0.092f));

    /// <summary>
    /// The knee has the radius of the thigh's lower end, for the same reason as at the elbow.
    /// </summary>
    private MeshBuilder ShinShape() => Painted(figure.Trousers)
        .Lofted(Limb(-ShinLength + 0.02f, 0.04f), Limb(-0.14f, 0.058f, -0.008f), Limb(0, 0.058f));

    // Lofted from heel to toe and then laid down, which turns "forward" into "down".
    private MeshBuilder FootShape() => Painted(figure.Shoes)
        .At(Vector3.Zero, Quaternion.Euler(90, 0, 0), new Vector3(figure.Limbs, figure.Limbs, 1))
        .Lofted(
            new(-0.025f, 0.039f, 0.044f, 0.036f),
            new(0.05f, 0.043f, 0.042f, 0.038f),
            new(0.17f, 0.041f, 0.023f, 0.057f));
}
