namespace Desktop;

/// <summary>
/// The persistent data folder, claimed for this process alone until it is disposed or the process dies.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    private readonly FileStream _lock;

    public DataFolder(string path)
    {
        var lockPath = System.IO.Path.Combine(path, "instance.lock");
        try
        {
            Path = Directory.CreateDirectory(path).FullName;
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

            // The folder is this process's alone now, so a copy that is still being written is a dead process's.
            Engine.AtomicFile.DeleteLeftoversIn(Path);
        }
        catch (IOException exception) when (IsLockedByAnother(exception))
        {
            throw new LaunchException(
                $"The data folder {path} is in use by another instance; name another with --data.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"The data folder {path} cannot be written: {exception.Message}");
        }
    }

    public static string DefaultPath => System.IO.Path.Combine(
        Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Engine.Application.ProductName);

    public string Path { get; }

    public void Dispose() => _lock.Dispose();

    private static bool IsLockedByAnother(IOException exception)
    {
        const int WouldBlockOnLinux = 11;
        const int WouldBlockOnMacOs = 35;
        const int SharingViolationOnWindows = unchecked((int)0x80070020);
        return exception.HResult is WouldBlockOnLinux or WouldBlockOnMacOs or SharingViolationOnWindows;
    }
}
