using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Runtime.Inspector;

/// <summary>Finds the members that carry <see cref="ShowInAppAttribute"/>, once per type.</summary>
public static class AppMemberRegistry
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    private static readonly ConcurrentDictionary<Type, AppMemberSet> Cache = [];

    public static AppMemberSet Get(object? instance) =>
        instance?.GetType() is { } type ? Cache.GetOrAdd(type, Build) : AppMemberSet.Empty;

    /// <summary>
    /// Finds the members of the object's components on a worker, so that its first showing finds them ready: the
    /// reflection over the 32 components of a piece of furniture took 4 ms of the frame that selected it.
    /// </summary>
    public static void PrepareFor(SceneObject target)
    {
        var types = target.FindAll<Component>().Select(component => component.GetType())
            .Where(type => !Cache.ContainsKey(type)).Distinct().ToArray();
        if (types.Length > 0)
        {
            Task.Run(() => Array.ForEach(types, type => Cache.GetOrAdd(type, Build)));
        }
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
