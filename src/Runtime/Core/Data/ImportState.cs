namespace Runtime.Utils;

/// <summary>Whether a model is being imported; levels of detail and lighting are not built meanwhile.</summary>
public static class ImportState
{
    public static bool InProgress { get; set; }

    public static void ResetStatics() => InProgress = false;
}
