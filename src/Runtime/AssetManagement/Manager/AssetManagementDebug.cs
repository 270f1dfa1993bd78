using System.Diagnostics;

namespace Runtime.AssetManagement;

/// <summary>A verbose log channel that is silent unless the program is built with its symbol defined.</summary>
public static class AssetManagementDebug
{
    private const string Symbol = "VERBOSE_ASSET_LOG";

    [Conditional(Symbol)]
    public static void Log(object message, object? context = null) => Engine.Log.Info(Describe(message, context));

    [Conditional(Symbol)]
    public static void LogWarning(object message, object? context = null) =>
        Engine.Log.Warning(Describe(message, context));

    private static string Describe(object message, object? context) =>
        context is null ? $"{message}" : $"{message} [in {context}]";
}
