using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Runtime.Utils;

namespace Runtime.Inspector;

/// <summary>Finds the members that carry <see cref="ShowInAppAttribute"/>, once per type.</summary>
public static class AppMemberRegistry
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    // Lazy, so that a type is looked at once even while a worker is at it: the main thread waits for that look, and
    // the next object with the same components queues nothing.
    private static readonly ConcurrentDictionary<Type, Lazy<AppMemberSet>> Cache = [];

    /// <summary>Raised as a type is looked at, on the thread that looks.</summary>
    internal static event Action<Type>? Building;

    public static AppMemberSet Get(object? instance) =>
        instance?.GetType() is { } type ? Cache.GetOrAdd(type, NewEntry).Value : AppMemberSet.Empty;

    /// <summary>
    /// Finds the members of the object's components on a worker, so that its first showing finds them ready: the
    /// reflection over the 32 components of a piece of furniture took 4 ms of the frame that selected it.
    /// </summary>
    /// <returns>Whether a worker was started: not when every type is known, or being looked at, already.</returns>
    public static bool PrepareFor(SceneObject target)
    {
        var entries = new List<Lazy<AppMemberSet>>();
        foreach (var type in target.FindAll<Component>().Select(component => component.GetType()).Distinct())
        {
            var entry = NewEntry(type);
            if (Cache.TryAdd(type, entry))
            {
                entries.Add(entry);
            }
        }

        if (entries.Count == 0)
        {
            return false;
        }

        Task.Run(() => entries.ForEach(entry => _ = entry.Value)).PrintExceptionsOnFaulted();
        return true;
    }

    public static void Clear() => Cache.Clear();

    private static Lazy<AppMemberSet> NewEntry(Type type) =>
        new(() => Build(type), LazyThreadSafetyMode.ExecutionAndPublication);

    private static AppMemberSet Build(Type type)
    {
        Building?.Invoke(type);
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
