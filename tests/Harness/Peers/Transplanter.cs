/*
 * Rebuilds a delegate, with the objects it captures, in another load context by walking the object
 * graph with reflection. Copy sorts what it meets: delegates are bound to the matching method,
 * objects whose types belong to the source context are cloned, and other values pass through by
 * reference. Clones are remembered per instance, so shared and cyclic references keep their shape.
 * WriteBackAssignments belongs after the copied code has run, since it looks for closure fields
 * that changed since copying.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine;

namespace Harness;

/// <summary>
/// Copies values and delegates from one load context to another. Both have loaded the same files, so a metadata token
/// names the same member in each.
/// </summary>
internal sealed class Transplanter(AssemblyLoadContext from, AssemblyLoadContext to)
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compared by name, because the same class loaded in two contexts gives two unequal Type
    /// objects.
    /// </summary>
    private static readonly string?[] Rooted =
    [
        typeof(EngineObject).FullName, typeof(Transform).FullName, typeof(Scene).FullName,
        typeof(TestSession).FullName, typeof(Peer).FullName, typeof(UdpRelay).FullName, typeof(TestEngine).FullName,
    ];

    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Variable> _variables = [];

    public object? Copy(object? value)
    {
        if (value is Delegate code)
        {
            // Each target is copied on its own, then the results are combined in invocation order.
            return code.GetInvocationList().Select(CopyDelegate).Aggregate<Delegate?>(Delegate.Combine);
        }

        // A Task is handed over as it is, even if its result type belongs to the source.
        if (value is null or Task || !IsOfSource(value.GetType()))
        {
            return value;
        }

        if (_copies.TryGetValue(value, out var copy))
        {
            return copy;
        }

        // Base types count too, so an instance of a class derived from EngineObject is also
        // stopped here.
        if (SelfAndBases(value.GetType()).Any(type => Rooted.Contains(type.FullName)))
        {
            // A closure holds all that any lambda of its scope captures, so on the way in these are simply left out.
            return to == AssemblyLoadContext.Default
                ? throw new InvalidOperationException($"A {value.GetType().Name} cannot leave its peer; use Keep.")
                : null;
        }

        return value is Array array ? CopyArray(array) : CopyFields(value);
    }

    /// <summary>Carries what the copied lambda assigned to captured variables back to the originals.</summary>
    public void WriteBackAssignments()
    {
        foreach (var variable in _variables)
        {
            // Before is what the copy started with: a captured 0 that the lambda set to 5 differs
            // and is written back. Changes inside a cloned object leave the reference equal, so
            // they stay behind.
            if (variable.CopiedField.GetValue(variable.Copy) is var value && !Equals(value, variable.Before))
            {
                variable.Field.SetValue(variable.Closure, new Transplanter(to, from).Copy(value));
            }
        }
    }

    private static IEnumerable<Type> SelfAndBases(Type type) =>
        type.BaseType is { } parent ? SelfAndBases(parent).Prepend(type) : [type];

    /// <summary>
    /// Reflection omits a base class's private fields, hence the walk level by level. Token order
    /// makes the sequences of both contexts line up for Zip.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        SelfAndBases(type).SelectMany(level => level.GetFields(Declared).OrderBy(field => field.MetadataToken));

    /// <summary>
    /// List&lt;Peer&gt; counts as of the source through its argument, though List itself is shared.
    /// </summary>
    private bool IsOfSource(Type type) => type.HasElementType
        ? IsOfSource(type.GetElementType()!)
        : IsOfSource(type.Assembly) || type.GenericTypeArguments.Any(IsOfSource);

    private bool IsOfSource(Assembly assembly) =>
        AssemblyLoadContext.GetLoadContext(assembly) == from && PeerContext.IsPrivate(assembly.GetName());

    /// <summary>
    /// A token names only the open generic definition, so constructed types are taken apart before
    /// the last arm.
    /// </summary>
    private Type Map(Type type) => type switch
    {
        _ when !IsOfSource(type) => type,
        { IsArray: true } => Map(type.GetElementType()!).MakeArrayType(),
        { IsConstructedGenericType: true } =>
            Map(type.GetGenericTypeDefinition()).MakeGenericType([.. type.GenericTypeArguments.Select(Map)]),
        _ => to.LoadFromAssemblyName(type.Assembly.GetName()).ManifestModule.ResolveType(type.MetadataToken),
    };

    private Delegate CopyDelegate(Delegate code)
    {
        var method = Map(code.Method.DeclaringType!).GetMethods(Declared | BindingFlags.Static)
            .First(candidate => candidate.MetadataToken == code.Method.MetadataToken);
        if (method.IsGenericMethodDefinition)
        {
            method = method.MakeGenericMethod([.. code.Method.GetGenericArguments().Select(Map)]);
        }

        // Copying the target through the cache lets two lambdas of one scope share one copied
        // closure.
        return code.Target is null
            ? method.CreateDelegate(Map(code.GetType()))
            : method.CreateDelegate(Map(code.GetType()), Copy(code.Target));
    }

    private Array CopyArray(Array array)
    {
        var copy = Array.CreateInstanceFromArrayType(Map(array.GetType()), array.Length);
        // Added before the elements are copied, so an array reachable from itself ends the
        // recursion.
        _copies.Add(array, copy);
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(Copy(array.GetValue(i)), i);
        }

        return copy;
    }

    private object CopyFields(object value)
    {
        // No constructor runs; the fields get their values only from the loop below.
        var copy = RuntimeHelpers.GetUninitializedObject(Map(value.GetType()));
        var isClosure = value.GetType().Name.Contains("DisplayClass");
        _copies.Add(value, copy);
        foreach (var (field, copiedField) in FieldsOf(value.GetType()).Zip(FieldsOf(copy.GetType())))
        {
            // The compiler caches delegates in closures under names like this; it makes them again when needed.
            if (isClosure && field.Name.StartsWith("<>9", StringComparison.Ordinal))
            {
                continue;
            }

            var content = Copy(field.GetValue(value));
            copiedField.SetValue(copy, content);
            if (isClosure)
            {
                _variables.Add(new Variable(value, field, copy, copiedField, content));
            }
        }

        return copy;
    }

    private sealed record Variable(object Closure, FieldInfo Field, object Copy, FieldInfo CopiedField, object? Before);
}
