/*
 * Builds, as C# source text, the expressions that carry one value over the network. Of picks the
 * form for a type and wraps reference types in a presence flag; OfPresent knows the types
 * themselves and calls Of again for array elements, so forms nest. A type without a form makes
 * every array around it null too.
 */
using Microsoft.CodeAnalysis;

namespace Engine.Networking.Generator;

/// <summary>The expressions that write a value to <c>writer</c> and read it from <c>reader</c>.</summary>
internal sealed class WireForm(Func<string, string> write, string read)
{
    /// <summary>
    /// Compared with the plain display name, which has no global:: prefix; the last part of the
    /// name also names the reader and writer methods.
    /// </summary>
    private static readonly HashSet<string> EngineTypes =
    [
        "System.Guid", "System.Numerics.Vector3", "System.Numerics.Vector4", "System.Numerics.Quaternion",
        "Engine.Color", "Engine.Pose",
    ];

    public string Read => read;

    public string WriteFunction => $"static (writer, value) => {Write("value")}";

    public string ReadFunction => $"static reader => {Read}";

    /// <summary>Returns null for a type that cannot travel.</summary>
    public static WireForm? Of(ITypeSymbol type)
    {
        // For int[]? the read text becomes reader.ReadOptional(static reader =>
        // reader.ReadArray(static reader => (int)reader.ReadPackedSigned(int.MaxValue))).
        var form = OfPresent(type);
        if (form is null || type.IsValueType)
        {
            return form;
        }

        // Only an explicit question mark permits null; a type from code without nullable
        // annotations counts as required.
        var method = type.NullableAnnotation == NullableAnnotation.Annotated ? "ReadOptional" : "ReadRequired";
        return new(
            value => $"writer.WriteOptional({value}, {form.WriteFunction})",
            $"reader.{method}({form.ReadFunction})");
    }

    public string Write(string value) => write(value);

    private static WireForm? OfPresent(ITypeSymbol type)
    {
        // The name goes into casts and type arguments, where a question mark would change the
        // type.
        var name = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).FullName();
        // The first match wins, so byte arrays must come before the general array case, which
        // would write them element by element.
        return type switch
        {
            { SpecialType: SpecialType.System_Boolean } => Plain("Bool"),
            { SpecialType: SpecialType.System_Byte or SpecialType.System_String or SpecialType.System_Single } =>
                Plain(type.Name),
            { SpecialType: SpecialType.System_Int16 or SpecialType.System_Int32 or SpecialType.System_Int64 } =>
                new(value => $"writer.WritePackedSigned({value})", $"({name})reader.ReadPackedSigned({name}.MaxValue)"),
            { SpecialType: SpecialType.System_UInt16 or SpecialType.System_UInt32 or SpecialType.System_UInt64 } =>
                new(value => $"writer.WritePacked({value})", $"({name})reader.ReadPacked({name}.MaxValue)"),
            { TypeKind: TypeKind.Enum } => new(value => $"writer.WriteEnum({value})", $"reader.ReadEnum<{name}>()"),
            IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte } => Plain("ByteArray"),
            IArrayTypeSymbol { Rank: 1 } array when Of(array.ElementType) is { } element => new(
                value => $"writer.WriteArray({value}, {element.WriteFunction})",
                $"reader.ReadArray({element.ReadFunction})"),
            _ when EngineTypes.Contains(type.ToDisplayString()) => Plain(type.Name),
            _ when type.AllInterfaces.Any(contract => contract.Is("INetworkSerializable")) =>
                new(value => $"writer.Write({value})", $"reader.Read<{name}>()"),
            _ => null,
        };
    }

    private static WireForm Plain(string name) => new(value => $"writer.Write{name}({value})", $"reader.Read{name}()");
}
