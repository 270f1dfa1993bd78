/*
 * Resolves a dotted path against a type once, then reads, writes or watches it on any object of
 * that type. Of hands out cached instances, whose constructor looks up each name in the type of
 * the member before it. Read and Write go through reflection, while Watch uses a compiled delegate
 * that the path's watchers share, so repeated polling needs neither reflection nor boxing.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A chain of public properties or fields, such as "Header.Title". Names match whatever their case and hyphens, so
/// "primary-text" finds PrimaryText.
/// </summary>
internal sealed class MemberPath
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Type, string), MemberPath> Cache = [];

    private readonly Type _ownerType;
    private readonly MemberInfo[] _members;
    private Delegate? _reader;

    private MemberPath(Type ownerType, string path)
    {
        _ownerType = ValueType = ownerType;
        var names = path.Split('.');
        _members = new MemberInfo[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // FindMember also returns events, which have no value to read and so are refused here
            // like a missing name.
            _members[i] = FindMember(ValueType, names[i]) is { } member and not EventInfo
                ? member
                : throw new MissingMemberException($"{ValueType.Name} has no public property \"{names[i]}\".");
            ValueType = _members[i] is PropertyInfo property
                ? property.PropertyType
                : ((FieldInfo)_members[i]).FieldType;
        }

        // Holds the declared names, so a path given as "header.title" is named "Header.Title".
        Name = string.Join('.', _members.Select(member => member.Name));
    }

    public string Name { get; }

    public Type ValueType { get; }

    public bool CanWrite =>
        _members[^1] is PropertyInfo { SetMethod.IsPublic: true } or FieldInfo { IsInitOnly: false };

    public static MemberPath Of(Type ownerType, string path)
    {
        if (!Cache.TryGetValue((ownerType, path), out var found))
        {
            // The key is the path as spelled, so two spellings of one member get two entries. A
            // path that fails to resolve throws before it is stored.
            Cache[(ownerType, path)] = found = new MemberPath(ownerType, path);
        }

        return found;
    }

    /// <summary>The property, field or event of that name; one of a subclass hides those of its bases.</summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        var plain = name.Replace("-", "");
        // An interface has no base type, so the interfaces it extends are searched instead. For a
        // class the order runs from the type to its bases, which lets the first match hide
        // inherited ones.
        var declarers = type.IsInterface ? type.GetInterfaces().Prepend(type) : TypeAndBases(type);
        return declarers
            .SelectMany(declarer => declarer.GetMembers(Declared))
            .Where(member => member is PropertyInfo or FieldInfo or EventInfo)
            .FirstOrDefault(member => member.Name.Equals(plain, StringComparison.OrdinalIgnoreCase)
                || member.GetCustomAttribute<InMarkupAttribute>()?.Name == name);
    }

    public static IEnumerable<Type> TypeAndBases(Type? type)
    {
        for (; type is not null; type = type.BaseType)
        {
            yield return type;
        }
    }

    /// <summary>The value, or null where the chain breaks off.</summary>
    public object? Read(object owner) => Read(owner, _members);

    public void Write(object owner, object? value)
    {
        // Reads all but the last member to find the object to write to. A path of one name leaves
        // nothing to read, so the holder is the owner itself; a null on the way makes the write a
        // no-op.
        if (Read(owner, _members.AsSpan(..^1)) is not { } holder)
        {
            return;
        }

        if (_members[^1] is PropertyInfo property)
        {
            property.SetValue(holder, value, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        else
        {
            ((FieldInfo)_members[^1]).SetValue(holder, value);
        }
    }

    /// <summary>
    /// A new watcher holds the default of ValueType until its first Poll, so a first reading of 0
    /// from an int member counts as unchanged.
    /// </summary>
    public Watcher Watch(object owner) =>
        (Watcher)Activator.CreateInstance(
            typeof(Watcher<>).MakeGenericType(ValueType), this, owner, _reader ??= CompileReader())!;

    private static object? Read(object? owner, ReadOnlySpan<MemberInfo> members)
    {
        foreach (var member in members)
        {
            if (owner is not null)
            {
                owner = member is PropertyInfo property
                    ? property.GetValue(owner)
                    : ((FieldInfo)member).GetValue(owner);
            }
        }

        return owner;
    }

    private Delegate CompileReader()
    {
        var owner = Expression.Parameter(typeof(object));
        return Expression.Lambda(Access(Expression.Convert(owner, _ownerType), 0), owner).Compile();
    }

    /// <summary>
    /// Nests one null test per reference-type holder. For "Header.Title" the result is: owner null
    /// gives default, else Header null gives default, else Header.Title. A broken chain therefore
    /// yields default, such as 0 for an int, where Read yields null. Value types skip the test, as
    /// they cannot be compared by reference.
    /// </summary>
    private Expression Access(Expression holder, int depth)
    {
        if (depth == _members.Length)
        {
            return holder;
        }

        var value = Access(Expression.MakeMemberAccess(holder, _members[depth]), depth + 1);
        return holder.Type.IsValueType
            ? value
            : Expression.Condition(
                Expression.ReferenceEqual(holder, Expression.Constant(null)), Expression.Default(ValueType), value);
    }
}
