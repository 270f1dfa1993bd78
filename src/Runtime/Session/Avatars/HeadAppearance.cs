using Engine;
using Engine.Graphics;
using Runtime.Data;

namespace Runtime.Avatars;

/// <summary>The parts of a head model that a user's choices switch and colour.</summary>
/// <param name="HeadParent">Each child is one head.</param>
/// <param name="AccessoryParent">Each child is one accessory.</param>
public sealed record HeadAppearance(
    Transform HeadParent, Transform AccessoryParent, IReadOnlyList<Renderer> HairRenderers)
{
    /// <summary>An index for which there is no child shows none.</summary>
    public void Show(int headId, int accessoryId, Color hairColor)
    {
        ShowOnly(HeadParent, headId);
        ShowOnly(AccessoryParent, accessoryId);
        foreach (var hair in HairRenderers)
        {
            hair.Overrides.SetColor(MaterialId.BaseColor, hairColor);
        }
    }

    private static void ShowOnly(Transform parent, int index)
    {
        for (var i = 0; i < parent.Children.Count; i++)
        {
            parent.Children[i].SceneObject.IsActive = i == index;
        }
    }
}
