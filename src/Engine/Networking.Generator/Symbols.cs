/*
 * Answers the generator's questions about symbols: how to spell a type in generated code, what it
 * derives from and which remote call a method declares. Engine types are recognised by name and
 * namespace.
 */
using Microsoft.CodeAnalysis;

namespace Engine.Networking.Generator;

/// <summary>Questions about the code that is being compiled.</summary>
internal static class Symbols
{
    /// <summary>
    /// Keeps the question mark of a nullable reference, so that string? is not spelled string.
    /// </summary>
    private static readonly SymbolDisplayFormat FullFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    public static string FullName(this ITypeSymbol type) => type.ToDisplayString(FullFormat);

    /// <summary>Whether this is the networking type of that name.</summary>
    public static bool Is(this ITypeSymbol? type, string name) =>
        type?.Name == name && type.ContainingNamespace.ToDisplayString() == "Engine.Networking";

    /// <summary>
    /// Starts with the type itself and goes up to object; an array or a type parameter yields
    /// nothing.
    /// </summary>
    public static IEnumerable<INamedTypeSymbol> SelfAndBases(this ITypeSymbol type)
    {
        for (var next = type as INamedTypeSymbol; next is not null; next = next.BaseType)
        {
            yield return next;
        }
    }

    public static INamedTypeSymbol? FindBase(this ITypeSymbol type, string name) =>
        type.SelfAndBases().FirstOrDefault(candidate => candidate.Is(name));

    public static AttributeData? RemoteCall(this ISymbol member) =>
        member.GetAttributes().FirstOrDefault(attribute => attribute.AttributeClass.Is("RemoteCallAttribute"));

    /// <summary>
    /// Null both without the attribute and when its first argument is not a uint constant.
    /// </summary>
    public static uint? RemoteCallId(this ISymbol member) =>
        member.RemoteCall()?.ConstructorArguments.FirstOrDefault().Value as uint?;
}
