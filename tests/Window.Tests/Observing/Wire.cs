using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Window.Tests;

/// <summary>
/// Turns lambdas and values into JSON and back. Both ends have loaded this same assembly, so a metadata token names the
/// same method in each. Of what a lambda captures, structs, strings and other lambdas go with it; the rest is null.
/// </summary>
internal static class Wire
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
    };

    public static JsonNode? WriteValue(object? value, Type type) =>
        JsonSerializer.SerializeToNode(value, type, Options);

    public static object? ReadValue(JsonNode? value, Type type) => value.Deserialize(type, Options);

    public static JsonNode WriteCode(Delegate code) => new JsonObject
    {
        ["type"] = code.GetType().AssemblyQualifiedName,
        ["method"] = code.Method.MetadataToken,
        ["target"] = code.Target is null ? null : WriteCaptures(code.Target),
    };

    public static Delegate ReadCode(JsonNode code)
    {
        var type = Type.GetType((string)code["type"]!, throwOnError: true)!;
        var method = (MethodInfo)typeof(Wire).Module.ResolveMethod((int)code["method"]!)!;
        return code["target"] is { } target
            ? method.CreateDelegate(type, ReadCaptures(target, method.DeclaringType!))
            : method.CreateDelegate(type);
    }

    private static JsonObject WriteCaptures(object closure) => new(CapturesOf(closure.GetType()).Select(field =>
        KeyValuePair.Create(field.Name, field.GetValue(closure) switch
        {
            null => null,
            Delegate code => WriteCode(code),
            var outer when IsClosure(field.FieldType) => WriteCaptures(outer),
            var value and (ValueType or string) => WriteValue(value, field.FieldType),
            _ => null,
        })));

    private static object ReadCaptures(JsonNode captures, Type type)
    {
        var closure = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in CapturesOf(type))
        {
            field.SetValue(closure, captures[field.Name] switch
            {
                null => null,
                var code when field.FieldType.IsAssignableTo(typeof(Delegate)) => ReadCode(code),
                var outer when IsClosure(field.FieldType) => ReadCaptures(outer, field.FieldType),
                var value => ReadValue(value, field.FieldType),
            });
        }

        return closure;
    }

    private static bool IsClosure(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute));

    // Fields whose names begin with "<>" are the compiler's own: "this", and delegates that it makes again if needed.
    private static IEnumerable<FieldInfo> CapturesOf(Type closure) => closure
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(field => !field.Name.StartsWith("<>", StringComparison.Ordinal));
}
