/*
 * Holds the descriptors of the compile errors for network components, all built by one helper so
 * that they share a category and severity. Each message has one placeholder, for the name of the
 * offending symbol.
 */
using Microsoft.CodeAnalysis;

namespace Engine.Networking.Generator;

/// <summary>The compile errors of network components.</summary>
internal static class Problems
{
    public static readonly DiagnosticDescriptor NoNetworkForm =
        Error("NET001", "'{0}' has a type with no network form; implement INetworkSerializable<T> on it");

    public static readonly DiagnosticDescriptor DuplicateId =
        Error("NET002", "'{0}' has the id of another remote call of this component");

    public static readonly DiagnosticDescriptor BadHandler =
        Error("NET003", "'{0}' must be an instance method that returns nothing and takes its parameters by value");

    public static readonly DiagnosticDescriptor ReplaceableState =
        Error("NET004", "'{0}' must be read-only: change the value of replicated state, do not replace it");

    /// <summary>
    /// The text is both title and message format, so whoever reports the error must pass the
    /// argument that fills {0}.
    /// </summary>
    private static DiagnosticDescriptor Error(string id, string text) =>
        new(id, text, text, "Networking", DiagnosticSeverity.Error, isEnabledByDefault: true);
}
