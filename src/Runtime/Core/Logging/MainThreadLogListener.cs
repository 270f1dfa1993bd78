using Engine;

namespace Runtime.Logging;

/// <summary>Hands every log message to a handler on the main thread, whichever thread logged it.</summary>
internal sealed class MainThreadLogListener(Action<LogMessage> handle)
{
    public bool IsListening
    {
        get;
        set
        {
            field = value;
            Log.MessageLogged -= OnMessageLogged;
            if (value)
            {
                Log.MessageLogged += OnMessageLogged;
            }
        }
    }

    private void OnMessageLogged(LogMessage message)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => OnMessageLogged(message));
        }
        else if (IsListening)
        {
            handle(message);
        }
    }
}
