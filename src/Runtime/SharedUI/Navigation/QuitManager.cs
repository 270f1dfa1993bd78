using Engine;

namespace Runtime.SharedUI;

/// <summary>How the application quits, with or without asking the user first.</summary>
public static class QuitManager
{
    /// <summary>A handler that answers false calls the quit off.</summary>
    public static event Func<bool> WantsToQuit
    {
        add => Application.WantsToQuit += value;
        remove => Application.WantsToQuit -= value;
    }

    public static bool SkipQuitPrompt { get; set; }

    public static void Quit(int exitCode) => Application.RequestQuit(exitCode);

    public static void QuitWithoutPrompt(int exitCode)
    {
        SkipQuitPrompt = true;
        Quit(exitCode);
    }

    public static void ResetSkipQuitPrompt() => SkipQuitPrompt = false;
}
