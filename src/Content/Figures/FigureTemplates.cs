using Engine;
using Engine.Physics;
using Runtime.AssetManagement.Assets;
using Runtime.Player;
using NameAndModel = Runtime.Player.NetworkedModelVariantController.NameAndModel;

namespace Content;

/// <summary>The people who give a building its scale.</summary>
internal static class FigureTemplates
{
    private static readonly FigureModel[] Models = [new(Figure.Woman), new(Figure.Man), new(Figure.Builder)];

    /// <summary>Adds every variant, and a body for them, around an origin at half their height.</summary>
    public static void AddFigures(SceneObject root)
    {
        var size = SerializedHumanObjectAsset.FigureSize;
        root.Add(new BoxCollider { Size = size });
        root.Get<Placeable>().Size = size;

        SceneObject[] variants = [.. Models.Select(model => model.AddTo(root, Vector3.Down * size.Y / 2))];
        Array.ForEach(variants, variant => variant.IsActive = variant == variants[0]);
        root.Add(new NetworkedModelVariantController
        {
            NameToModel = [.. variants.Select(variant => new NameAndModel(variant.Name, variant))],
            DefaultModelName = variants[0].Name,
            DefaultAnimationName = FigureAnimations.IdleName,
        });
    }

    /// <summary>Two of them side by side, for the library's picture.</summary>
    public static void AddPortrait(SceneObject stage)
    {
        var offset = new Vector3(0.3f, 0, 0.1f);
        FigureAnimations.Strike(Models[0].AddTo(stage, offset), isWaving: true);
        FigureAnimations.Strike(Models[1].AddTo(stage, -offset), isWaving: false);
    }
}
