using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Engine.Networking.Generator;

/// <summary>
/// Writes the registration of a network component's replicated state, and both ends of its remote calls.
/// </summary>
[Generator]
public sealed class NetworkComponentGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var components = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null }, FindComponent)
            .Where(static type => type is not null);

        context.RegisterSourceOutput(components, static (output, type) =>
        {
            if (new ComponentWriter(type!, output.ReportDiagnostic).Write() is { } source)
            {
                output.AddSource($"{type!.ToDisplayString()}.g.cs", source);
            }
        });
    }

    private static INamedTypeSymbol? FindComponent(GeneratorSyntaxContext context, CancellationToken cancellation)
    {
        if (context.SemanticModel.GetDeclaredSymbol(context.Node, cancellation) is not INamedTypeSymbol type
            || type.FindBase("NetworkComponent") is null)
        {
            return null;
        }

        // Several parts of a class may list base types; only the first speaks for it.
        var first = type.DeclaringSyntaxReferences
            .Select(part => part.GetSyntax(cancellation))
            .First(part => part is ClassDeclarationSyntax { BaseList: not null });
        return first == context.Node ? type : null;
    }
}
