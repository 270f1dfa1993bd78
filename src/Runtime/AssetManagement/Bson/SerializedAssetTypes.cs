using Runtime.AssetManagement.Assets;

namespace Runtime.AssetManagement.Bson;

/// <summary>The concrete document classes, under the short names that stores and peers know them by.</summary>
public static class SerializedAssetTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        .. typeof(SerializedAsset).Assembly.GetTypes()
            .Where(type => !type.IsAbstract && type.IsSubclassOf(typeof(SerializedAsset)))
            .OrderBy(NameOf, StringComparer.Ordinal),
    ];

    public static IReadOnlyDictionary<string, Type> ByName { get; } = All.ToDictionary(NameOf);

    public static IEnumerable<string> Names => ByName.Keys;

    public static string NameOf(Type type) => type.Name;

    /// <summary>The names of the classes that are a <typeparamref name="T"/>.</summary>
    public static IEnumerable<string> NamesOfKind<T>() => All.Where(typeof(T).IsAssignableFrom).Select(NameOf);
}
