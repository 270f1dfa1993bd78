using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Networking;
using Engine.UI;
using Engine.Xr;
using Mirendo.SharedUI;
using Runtime.Avatars;
using Runtime.Voice;

namespace Content;

/// <summary>What the others see and hear of a user: a head, two hands, a name badge and a voice.</summary>
public static class AvatarTemplates
{
    private const float BadgeHeight = 0.32f;

    // A part is spawned before its owner has said where it is, and stays too small to see until then.
    private const float UnplacedScale = 0.001f;

    // A voice gets quieter across a room, but stays clear from anywhere in the building.
    private const float FullVoiceDistance = 3;
    private const float QuietestVoiceDistance = 8;

    public static Template Head { get; } = Part("Avatar head", root =>
        root.Add(new HeadRepresentation { Appearance = AvatarHeads.AddTo(root) }));

    public static Template LeftHand { get; } = Hand(Handedness.Left);

    public static Template RightHand { get; } = Hand(Handedness.Right);

    public static IReadOnlyList<Template> Spawnable => [Head, LeftHand, RightHand];

    public static Template Badge { get; } = new("Name badge", root =>
    {
        root.AddPart("Name badge", new Material(Shader.Panel), () => new MeshBuilder().Quad());
        root.Add(new Document { Markup = MarkupTemplate.Load("UI/Avatars/Badge.xml"), Theme = Theme.Sheet });
        root.Add<BadgeDocument>();
    });

    /// <summary>Gives a player object its avatar and voice, and returns the place for its badge.</summary>
    internal static Transform AddToPlayer(SceneObject player)
    {
        var head = player.AddChild("At the head");
        var badgePlace = head.AddChild("Above the head", Vector3.Up * BadgeHeight);
        head.Add(new HeadFollower { Shown = badgePlace });
        var voice = head.Add(new AudioSource { MinDistance = FullVoiceDistance, MaxDistance = QuietestVoiceDistance });
        player.Add<RepresentationManager>();
        player.Add<OpusRecorder>();
        player.Add(new OpusPlayer { AudioSource = voice });
        return badgePlace.Transform;
    }

    /// <summary>Makes the rig's head the place where its user is seen, and hears.</summary>
    internal static void AddToHead(SceneObject head, XrOrigin origin)
    {
        // Not the camera, which rests while the flat-screen view carries the head along.
        head.Add(new HeadRepresentationTarget { RepresentationNetworkTemplate = Head, Dependency = origin });
        head.Add<AudioListener>();
    }

    /// <summary>Adds the user's own hand, which the others see as well, to a hand of the rig.</summary>
    internal static void AddToHand(SceneObject hand, Handedness side)
    {
        var visual = hand.AddChild("Hand visual");
        HandModel.AddTo(visual, side);
        visual.Add<SimulatedHandVisual>();
        visual.Add(new BaseRepresentationTarget
        {
            RepresentationNetworkTemplate = side == Handedness.Left ? LeftHand : RightHand,
        });
    }

    private static Template Hand(Handedness side) => Part($"Avatar hand ({side})", root =>
    {
        HandModel.AddTo(root, side);
        root.Add<HandRepresentation>();
    });

    private static Template Part(string name, Action<SceneObject> build) => new(name, root =>
    {
        root.Transform.LocalScale = new Vector3(UnplacedScale);
        root.Add<NetworkObject>();
        root.Add(new NetworkTransform { Authority = TransformAuthority.Owner });
        build(root);
    });
}
