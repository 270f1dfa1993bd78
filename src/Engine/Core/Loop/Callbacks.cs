namespace Engine;

/// <summary>Calls into code whose failure is to be logged and must not end the caller's work.</summary>
public static class Callbacks
{
    public static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Raises an event so that a failing subscriber does not silence the ones after it.</summary>
    public static void InvokeEach(Action? subscribers)
    {
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            Invoke(subscriber);
        }
    }
}
