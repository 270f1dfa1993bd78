using Engine;
using Engine.Graphics;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>Chooses the kind of document for a live object, from its components and the prefix of its name.</summary>
internal static class ObjectKindClassifier
{
    // Models mark a figure at its feet, but the figure's own origin is at half its height.
    private const float HumanOriginHeight = 0.9f;

    public static Task<Guid> GetOrCreateAsync(SceneObject obj)
    {
        if (IsNamed(NamePrefixes.Temporary))
        {
            return Task.FromResult(Guid.Empty);
        }

        if (obj.Find<Light>() is not null)
        {
            return As<SerializedLightObjectAsset>();
        }

        if (IsNamed(NamePrefixes.Placeable))
        {
            return As<SerializedPlaceableObjectAsset>();
        }

        if (IsNamed(NamePrefixes.Waypoint))
        {
            return As<SerializedWaypointAsset>();
        }

        if (IsNamed(NamePrefixes.Ambient))
        {
            PrepareAmbientHint(obj);
            return As<SerializedAmbientHint>();
        }

        if (IsNamed(NamePrefixes.Human))
        {
            PrepareHuman(obj);
            return As<SerializedHumanObjectAsset>();
        }

        return obj.Find<MeshRenderer>() is null ? As<SerializedObjectAsset>() : As<SerializedMeshObjectAsset>();

        bool IsNamed(string prefix) => obj.Name.StartsWith(prefix, StringComparison.Ordinal);

        Task<Guid> As<T>()
            where T : SerializedObjectAsset, new() =>
            IAssetManager.Current.GetOrCreateSerializedAssetGuidAsync<SceneObject, T>(obj);
    }

    private static void PrepareAmbientHint(SceneObject obj)
    {
        if (obj.Find<AmbientLightSetter>() is null)
        {
            var name = obj.Name[NamePrefixes.Ambient.Length..];
            var hint = Enum.GetValues<AmbientLightSetter.AmbientHint>()
                .FirstOrDefault(candidate => name.Equals(candidate.ToString(), StringComparison.OrdinalIgnoreCase));
            obj.Add(new AmbientLightSetter { Hint = hint });
        }
    }

    private static void PrepareHuman(SceneObject obj)
    {
        if (obj.Find<NetworkedModelVariantController>() is not null)
        {
            return;
        }

        // A figure without names gets the controller too, or every save would lift it again.
        var variant = obj.Add<NetworkedModelVariantController>();
        if (obj.Name.Split('_', '.') is [_, var model, var animation, ..])
        {
            variant.ModelName.Value = model;
            variant.AnimationName.Value = animation;
        }

        obj.Transform.Position += obj.Transform.Up * HumanOriginHeight;
    }
}
