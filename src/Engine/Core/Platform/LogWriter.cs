using System.Globalization;

namespace Engine;

/// <summary>
/// Copies the log to a terminal and to a file for as long as it lives. Stack traces go to the file only.
/// </summary>
public sealed class LogWriter : IDisposable
{
    private readonly Lock _gate = new();
    private readonly TextWriter _terminal;
    private StreamWriter? _file;

    /// <summary>
    /// Starts a new file; the last run's is kept beside it, since that is the one wanted after a crash.
    /// </summary>
    public LogWriter(string path, TextWriter terminal)
    {
        if (File.Exists(path))
        {
            File.Move(path, Path.ChangeExtension(path, ".previous" + Path.GetExtension(path)), overwrite: true);
        }

        _terminal = terminal;
        _file = new StreamWriter(
            new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        Log.FilePath = path;
        Log.MessageLogged += Write;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Write;
        Log.FilePath = null;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogMessage message)
    {
        var kind = message.IsFailure ? "error: " : message.Level == LogLevel.Warning ? "warning: " : "";
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {kind}{message.Text}");
        lock (_gate)
        {
            _terminal.WriteLine(line);
            try
            {
                _file?.WriteLine(
                    message.StackTrace.Length > 0 ? line + Environment.NewLine + message.StackTrace : line);
                _file?.Flush();
            }
            catch (IOException exception)
            {
                // A full disk must not turn every log call into a failure of its caller.
                _file = null;
                _terminal.WriteLine($"The log file can no longer be written: {exception.Message}");
            }
        }
    }
}
