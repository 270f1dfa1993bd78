using Engine;
using Engine.Graphics;
using Runtime.Avatars;

namespace Content;

/// <summary>The heads and accessories that users choose from. Settings and peers know them by their index.</summary>
public static class AvatarHeads
{
    public const int NoAccessory = -1;

    // Users arrive at the same waypoint, and nobody should have to look through the inside of another's head.
    private const float PersonalSpace = 0.35f;

    private static readonly HeadStyle[] Styles =
    [
        new("Side parting", Color.FromRgb(0xF6C9A5), Hairstyles.SideParting),
        new("Bob", Color.FromRgb(0xFBD9C0), Hairstyles.Bob) { HasLashes = true },
        new("Curls", Color.FromRgb(0x9A6444), Hairstyles.Curls) { Laughs = true, Volume = HairVolume.Full },
        new("Bun", Color.FromRgb(0xC98F66), Hairstyles.Bun) { HasLashes = true, Volume = HairVolume.Tall },
        new("Beard", Color.FromRgb(0xE3AC85), Hairstyles.Beard) { Laughs = true },
        new("Bunches", Color.FromRgb(0xEFC096), Hairstyles.Bunches) { HasLashes = true, Laughs = true },
    ];

    private static readonly (string Name, Action<MeshBuilder> Add, HairVolume FitsOver)[] Wearables =
    [
        ("Glasses", Accessories.Glasses, HairVolume.Full),
        ("Hard hat", Accessories.HardHat, HairVolume.Close),
        ("Headphones", Accessories.Headphones, HairVolume.Tall),
        ("Beanie", Accessories.Beanie, HairVolume.Close),
        ("Flower", Accessories.Flower, HairVolume.Tall),
    ];

    public static int HeadCount => Styles.Length;

    public static int AccessoryCount => Wearables.Length;

    /// <summary>Whether the accessory can be worn with that head's hair.</summary>
    public static bool Suits(int headId, int accessoryId) =>
        accessoryId == NoAccessory || Styles[headId].Volume <= Wearables[accessoryId].FitsOver;

    /// <summary>Adds every head and accessory, with the eyes at the origin. None is shown yet.</summary>
    internal static HeadAppearance AddTo(SceneObject root)
    {
        var material = AvatarMeshes.NewMaterial();
        material.Properties.SetFloat("_HiddenWithin", PersonalSpace);
        var (heads, accessories) = (root.AddChild("Heads", Skull.Center), root.AddChild("Accessories", Skull.Center));
        var hairRenderers = new List<Renderer>();
        foreach (var style in Styles)
        {
            var head = heads.AddChild(style.Name);
            head.AddPart($"{style.Name} face", material, () => Faces.Build(style));
            hairRenderers.Add(head.AddChild("Hair").AddPart($"{style.Name} hair", material, () =>
            {
                var hair = new MeshBuilder();
                Faces.AddBrows(hair);
                style.AddHair(hair);
                return hair;
            }));
        }

        foreach (var (name, add, _) in Wearables)
        {
            accessories.AddChild(name).AddPart(name, material, () =>
            {
                var model = new MeshBuilder();
                add(model);
                return model;
            });
        }

        return new HeadAppearance(heads.Transform, accessories.Transform, hairRenderers);
    }
}
