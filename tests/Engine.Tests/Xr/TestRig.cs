/*
 * Builds a rig with a main camera and two tracked hands, and looks up their interactors by type
 * and side. The constructor makes each hand through AddHand while it fills in the XrOrigin, and
 * Find then searches the hierarchy below that origin.
 */
using Engine.Graphics;
using Engine.Windowing;
using Engine.Xr;

namespace Engine.Tests.Xr;

/// <summary>A bare rig whose hands each poke, throw a ray at interaction layer 1, and point.</summary>
internal sealed class TestRig
{
    public const int TeleportLayer = 1;

    public TestRig()
    {
        var root = new SceneObject("Rig");
        var head = root.AddChild("Head");
        head.Tag = Camera.MainTag;
        head.Add<Camera>();
        Origin = root.Add(new XrOrigin
        {
            Head = head.Transform,
            Hands = [AddHand(root, Handedness.Left), AddHand(root, Handedness.Right)],
        });
    }

    public XrOrigin Origin { get; }

    /// <summary>
    /// Throws unless exactly one interactor of the type has that side, so a second one of the same
    /// type on a hand would break the lookup. Those on inactive objects are found too.
    /// </summary>
    public T Find<T>(Handedness side = Handedness.Right)
        where T : Interactor =>
        Origin.SceneObject.FindAllInChildren<T>(includeInactive: true).Single(found => found.Handedness == side);

    private static TrackedHand AddHand(SceneObject root, Handedness side)
    {
        var hand = root.AddChild("Hand");
        var aim = hand.AddChild("Aim").Transform;
        // The ray and the near-far interactor share this caster and the aim transform, so a change
        // to either affects both.
        var caster = hand.Add<CurveCaster>();
        hand.Add(new InteractionGroup
        {
            Members =
            [
                hand.Add(new PokeInteractor { Handedness = side }),
                hand.Add(new RayInteractor
                {
                    Handedness = side,
                    Caster = caster,
                    RayOrigin = aim,
                    InteractionLayers = LayerMask.Of(TeleportLayer),
                    SelectInput = new InputAction("Teleport", XrHand.Of(side)[HandButtons.Primary]),
                }),
                hand.Add(new NearFarInteractor
                {
                    Handedness = side,
                    NearCaster = hand.Add<SphereCaster>(),
                    FarCaster = caster,
                    RayOrigin = aim,
                }),
            ],
        });
        return hand.Add(new TrackedHand { Handedness = side, Aim = aim });
    }
}
