/*
 * Saves the kind, intensity and colour of an object's light, and on apply builds a new Light from
 * them after the base class has done its part.
 */
using Engine;
using Engine.Graphics;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.AssetManagement.Assets;

/// <summary>An object that gives light.</summary>
public sealed class SerializedLightObjectAsset : SerializedObjectAsset
{
    [BsonElement]
    public LightKind Type { get; set; }

    [BsonElement]
    public float Intensity { get; set; }

    [BsonElement]
    public Color Color { get; set; }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        var light = asset.Get<Light>();
        (Type, Intensity, Color) = (light.Kind, light.Intensity, light.Color);
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        // Shadows follow from the kind and are not stored: a directional light casts them and
        // other kinds do not, whatever the copied light did.
        obj.Add(new Light
        {
            Kind = Type,
            CastsShadows = Type == LightKind.Directional,
            Intensity = Intensity,
            Color = Color,
        });
    }
}
