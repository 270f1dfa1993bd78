using System.Reflection;

namespace Runtime.Inspector;

/// <summary>Finds the members that carry <see cref="ShowInAppAttribute"/>, once per type.</summary>
public static class AppMemberRegistry
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    private static readonly Dictionary<Type, AppMemberSet> Cache = [];

    public static AppMemberSet Get(object? instance)
    {
        if (instance?.GetType() is not { } type)
        {
            return AppMemberSet.Empty;
        }

        if (!Cache.TryGetValue(type, out var members))
        {
            Cache[type] = members = Build(type);
        }

        return members;
    }

    public static void Clear() => Cache.Clear();

    private static AppMemberSet Build(Type type)
    {
        var members = new AppMemberSet([.. CollectProperties(type)], [.. CollectActions(type)]);
        return members.IsEmpty ? AppMemberSet.Empty : members;
    }

    private static IEnumerable<AppPropertyMember> CollectProperties(Type type) =>
        from property in type.GetProperties(PublicInstance)
        let mark = property.GetCustomAttribute<ShowInAppAttribute>()
        where mark is not null
        let isReadOnly = mark.ReadOnly || property.GetSetMethod() is null
        select new AppPropertyMember(property.Name, property.PropertyType, isReadOnly, mark);

    private static IEnumerable<AppActionMember> CollectActions(Type type) =>
        from method in type.GetMethods(PublicInstance)
        let mark = method.GetCustomAttribute<ShowInAppAttribute>()
        where mark is not null && !method.IsGenericMethodDefinition && method.GetParameters().Length == 0
        select new AppActionMember(method, mark);
}
