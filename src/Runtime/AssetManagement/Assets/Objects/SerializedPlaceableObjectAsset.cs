/*
 * Adds a size and a snap side to a mesh document, so that the object can be set against a surface.
 * Copying takes the side from a marker child, then the object's name, then its SnapToDirection,
 * each overriding the one before. Applying lets the base class build the meshes first, then hands
 * size and side to placement components that the object must already have.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>A piece of furniture: a mesh object that users take from the library and set against a surface.</summary>
public sealed class SerializedPlaceableObjectAsset : SerializedMeshObjectAsset
{
    private static readonly Dictionary<string, Vector3Int> Directions = new()
    {
        ["up"] = new(0, 1, 0),
        ["down"] = Down,
        ["left"] = new(-1, 0, 0),
        ["right"] = new(1, 0, 0),
        ["forward"] = new(0, 0, 1),
        ["back"] = new(0, 0, -1),
    };

    /// <summary>In metres, along the object's own axes.</summary>
    [BsonElement]
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The side that meets the surface, in the object's own space.</summary>
    [BsonElement]
    public Vector3Int SnapDirection { get; set; } = Down;

    public override Vector3 PlacementSize => Size;

    public override Vector3Int PlacementSnapDirection => SnapDirection;

    /// <summary>Reads the direction from a name such as "Placeable_up_Lamp"; without one it is down.</summary>
    public static bool TryParseSnapDirection(string? name, out Vector3Int direction)
    {
        // Two parts are enough and letter case is ignored, so "Placeable_Up" gives up, while
        // "Placeable_Lamp" finds no such word and falls through to down.
        if (name?.Split('_') is [_, var word, ..] && Directions.TryGetValue(word.ToLowerInvariant(), out direction))
        {
            return true;
        }

        direction = Down;
        return false;
    }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        // This gives the markers the temporary prefix, for which ObjectKindClassifier returns an
        // empty GUID, so it has to precede the base copy.
        TakeSnapMarkers(asset.Transform);
        await base.CopyDataFromAsync(asset);
        Size = SceneObjectUtils.GetExactCombinedMeshRendererBounds(asset, localSpace: true).Size;
        // A failed parse also yields down, so the result is taken only on success; otherwise it
        // would overwrite the marker's side.
        if (TryParseSnapDirection(asset.Name, out var named))
        {
            SnapDirection = named;
        }

        SnapDirection = asset.Find<SnapToDirection>()?.Direction ?? SnapDirection;
        Name = WithoutPrefix(asset.Name);
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        SceneObjectUtils.ChangeLayerOfObjectAndChildren(obj, obj.Layer);

        // A lamp's shade would swallow its light.
        if (obj.FindInChildren<Light>() is not null)
        {
            obj.FindAllInChildren<MeshRenderer>().ForEach(renderer => renderer.CastsShadows = false);
        }

        obj.Get<Rigidbody>().InertiaTensor = Vector3.One;
        MakeMovable(obj);
        obj.Get<SnapToDirection>().Direction = SnapDirection;
        obj.Get<Placeable>().Size = Size;
        obj.Get<IShadow>().FindRenderer(Size);
    }

    private static string WithoutPrefix(string name)
    {
        // The prefixes with a direction are tried before the bare one, so "Placeable_up_Lamp"
        // becomes "Lamp" and not "up_Lamp".
        var prefix = Directions.Keys
            .Select(word => $"{NamePrefixes.Placeable}{word}_")
            .Append(NamePrefixes.Placeable)
            .FirstOrDefault(candidate => name.StartsWith(candidate, StringComparison.Ordinal), "");
        return name[prefix.Length..];
    }

    private void TakeSnapMarkers(Transform placeable)
    {
        foreach (var child in placeable.Children)
        {
            if (child.SceneObject.Name.StartsWith(NamePrefixes.Snap, StringComparison.Ordinal))
            {
                // The marker's up axis in the object's space, rounded to whole numbers: (0.02,
                // 0.99, 0) becomes (0, 1, 0). With several markers the last one wins.
                SnapDirection = Vector3Int.Round(placeable.InverseTransformDirection(child.Up));
                child.SceneObject.Name = NamePrefixes.Temporary + child.SceneObject.Name;
            }
        }
    }
}
