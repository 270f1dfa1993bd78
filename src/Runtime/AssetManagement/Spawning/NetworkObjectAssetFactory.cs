using Engine;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;

namespace Runtime.AssetManagement;

/// <summary>Makes the empty object to which an object document is then applied.</summary>
public sealed class NetworkObjectAssetFactory : Component
{
    /// <summary>The factory that woke last.</summary>
    public static NetworkObjectAssetFactory? Instance { get; set; }

    /// <summary>The first entry that fits a document serves it.</summary>
    public required IReadOnlyList<TypeWithSceneObject> TypesWithNetworkObjectTemplates { get; set; }

    /// <summary>Like <see cref="InstantiateTemplateForSerializedObjectAsset"/>, but a template must be found.</summary>
    public static SceneObject Instantiate(
        SerializedObjectAsset asset, Vector3 position, Quaternion rotation, Scene? scene = null) =>
        Instance?.InstantiateTemplateForSerializedObjectAsset(asset, position, rotation, scene)
        ?? throw new InvalidOperationException($"No template fits {asset.GetType().Name} {asset.Guid}.");

    /// <summary>The new object, or null when no entry fits the document.</summary>
    public SceneObject? InstantiateTemplateForSerializedObjectAsset(
        SerializedObjectAsset asset, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        var typeName = SerializedAssetTypes.NameOf(asset.GetType());
        return TypesWithNetworkObjectTemplates
            .FirstOrDefault(entry =>
                entry.TypeName == typeName && entry.RequiredNonDefaultMembers.All(member => IsSet(asset, member)))
            ?.ObjectTemplate.Instantiate(position, rotation, scene: scene);
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static bool IsSet(SerializedObjectAsset asset, string memberName)
    {
        if (asset.GetType().GetProperty(memberName) is not { } property)
        {
            Log.Error($"{asset.GetType().Name} has no public field or property '{memberName}'");
            return false;
        }

        return property.GetValue(asset) is { } value
            && !(value is ValueType && value.Equals(Activator.CreateInstance(value.GetType())));
    }
}
