/*
 * Builds the move and turn handles of the gizmo from a few shared meshes. AddTo makes an arrow and
 * a circle for each axis and a hub in the middle, and returns the handles' transforms by usage for
 * CameraGizmo. All meshes stand around y, and each handle's rotation lays them along its axis.
 * What is drawn is thin, while the trigger colliders around it are much thicker.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Usage = Runtime.Player.CameraGizmo.Usage;

namespace Content;

/// <summary>The gizmo's arrows and circles, each around its own y axis. The middle is left to the object.</summary>
internal static class GizmoModel
{
    private const float CircleRadius = 1.2f;
    private const float ShaftStart = 0.4f;
    /// <summary>
    /// Beyond the circles' grip, which ends at 1.2 + 0.1 = 1.3, so the heads stand clear of the
    /// circles that cross the shafts.
    /// </summary>
    private const float HeadStart = 1.45f;
    private const float ArrowTip = 1.72f;
    private const float HeadRadius = 0.075f;
    private const float LineRadius = 0.006f;

    // Far thicker than what is drawn, so that nobody has to aim.
    private const float GripRadius = 0.1f;

    // After glass, and early enough to have its edges smoothed and to lie under the menus.
    private const int Queue = RenderQueue.Interface - 10;

    /// <summary>
    /// Profile points are radius, then height. The shaft is left open at the top, where the head's
    /// flat base covers it.
    /// </summary>
    private static readonly Mesh Arrow = new MeshBuilder()
        .Lathe([new(0, ShaftStart), new(LineRadius, ShaftStart), new(LineRadius, HeadStart)], segments: 10)
        .Lathe([new(0, HeadStart), new(HeadRadius, HeadStart), new(0, ArrowTip)])
        .Build("Arrow");

    private static readonly Mesh Circle =
        new MeshBuilder().Torus(CircleRadius, LineRadius, segments: 96).Build("Circle");

    /// <summary>
    /// Six sides are enough for a tube that only serves as a collider.
    /// </summary>
    private static readonly Mesh CircleGrip =
        new MeshBuilder().Torus(CircleRadius, GripRadius, tubeSegments: 6).Build();

    private static readonly Mesh Hub = new MeshBuilder().Sphere(0.03f, segments: 16).Build("Hub");

    public static Dictionary<Usage, Transform> AddTo(SceneObject gizmo)
    {
        var handles = new Dictionary<Usage, Transform>();
        AddAxis(Vector3.Right, Color.FromRgb(0xF2545B), Usage.TranslateX, Usage.RotateX);
        AddAxis(Vector3.Up, Color.FromRgb(0x5BC85A), Usage.TranslateY, Usage.RotateY);
        AddAxis(Vector3.Forward, Color.FromRgb(0x3D8BFF), Usage.TranslateZ, Usage.RotateZ);
        // The hub gets neither a collider nor an entry in the dictionary, so it is no handle.
        AddPart(gizmo.AddChild("Hub"), Hub, Color.White);
        return handles;

        void AddAxis(Vector3 axis, Color color, Usage move, Usage turn)
        {
            // The capsule is centred at (0.4 + 1.72) / 2 = 1.06 and is 1.32 + 0.2 = 1.52 high, so
            // it reaches from 0.3 to 1.82, one grip radius past each end of the arrow.
            AddHandle(move, Arrow).Add(new CapsuleCollider
            {
                IsTrigger = true,
                Center = Vector3.Up * (ShaftStart + ArrowTip) / 2,
                Height = ArrowTip - ShaftStart + 2 * GripRadius,
                Radius = GripRadius,
            });
            AddHandle(turn, Circle).Add(new MeshCollider { IsTrigger = true, Mesh = CircleGrip });

            SceneObject AddHandle(Usage usage, Mesh mesh)
            {
                var handle = gizmo.AddChild($"{usage}", default, Quaternion.FromTo(Vector3.Up, axis));
                handles[usage] = handle.Transform;
                AddPart(handle, mesh, color);
                return handle;
            }
        }
    }

    private static void AddPart(SceneObject part, Mesh mesh, Color color)
    {
        // Recognised by the shared mesh itself; a circle built anew would be treated as an arrow.
        var isCircle = mesh == Circle;
        // Arrows and hub come one step later in the queue than the circles, and so are drawn over
        // them.
        var material = new Material(Shader.Get("Tools/Gizmo")) { Color = color, Queue = isCircle ? Queue : Queue + 1 };
        material.Properties.SetFloat("_FarSideOpacity", isCircle ? 0.4f : 1);
        part.AddMesh(mesh, material).CastsShadows = false;
    }
}
