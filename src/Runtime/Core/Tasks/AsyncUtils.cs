using Engine;

namespace Runtime.Utils;

/// <summary>How work is started without being awaited, so that its failure is still heard of.</summary>
public static class AsyncUtils
{
    public static void PrintExceptionsOnFaulted(this Task task) => _ = task.PrintExceptionsOnFaultedAsync();

    /// <summary>Completes, and never fails, once the task has ended and its failure has been logged.</summary>
    public static async Task PrintExceptionsOnFaultedAsync(this Task task)
    {
        await task.ConfigureAwait(
            ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        PrintException(task.Exception);
    }

    /// <summary>Logs the failure, or each one that it aggregates. Cancellations stay silent.</summary>
    public static void PrintException(Exception? exception)
    {
        if (exception is AggregateException aggregate)
        {
            foreach (var inner in aggregate.Flatten().InnerExceptions)
            {
                PrintException(inner);
            }
        }
        else if (exception is not (null or OperationCanceledException))
        {
            Log.Exception(exception);
        }
    }
}
