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

    /// <inheritdoc cref="InvokeEach(Action)"/>
    public static void InvokeEach<T>(Action<T>? subscribers, T argument)
    {
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(argument);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <inheritdoc cref="InvokeEach(Action)"/>
    public static void InvokeEach<T1, T2>(Action<T1, T2>? subscribers, T1 first, T2 second)
    {
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(first, second);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
