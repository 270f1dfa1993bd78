using Harness;
using Runtime.Alignment;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>Somebody who hosts the sample apartment and somebody who has joined them, each in a window of one size.</summary>
internal sealed class HostAndGuest : IDisposable
{
    private const int LargeWidth = 1280;

    private readonly TemporaryFolder _folder = new();

    /// <param name="walk">Names the folder of artifacts/walk in which their pictures and logs are kept.</param>
    public HostAndGuest(int width, int height, string walk)
    {
        Size = $"{width}x{height}";
        IsSmall = width < LargeWidth;
        Pictures = Directory.CreateDirectory(Repository.PathOf($"artifacts/walk/{walk}/{Size}")).FullName;
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);

        // The guest can only join once the host is listening.
        var port = TestSession.FreePort();
        Host = new User("Cleo", _folder["cleo"], (width, height), "--demo", "--port", $"{port}");
        try
        {
            Host.WaitUntil(() => Engine.Networking.NetworkManager.Instance!.IsHost);
            Guest = new User("Dev", _folder["dev"], (width, height), "--demo", "--join", $"127.0.0.1:{port}");
            foreach (var user in new[] { Host, Guest })
            {
                user.ResizeWindow(width, height);
                WaitForTheApartment(user);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Size { get; }

    /// <summary>Smaller than the window that the program opens by itself.</summary>
    public bool IsSmall { get; }

    /// <summary>Where the walks of this size leave their pictures.</summary>
    public string Pictures { get; }

    public User Host { get; }

    public User Guest { get; } = null!;

    public void Dispose()
    {
        foreach (var user in new[] { Host, Guest }.Where(user => user is not null))
        {
            File.WriteAllText(Path.Combine(Pictures, $"{user.Name}.log"), user.Output);
            user.Dispose();
        }

        _folder.Dispose();
    }

    // The host's first start imports the sample, which on a busy machine may take longer than any one wait should.
    private static void WaitForTheApartment(User user)
    {
        const int Attempts = 3;

        for (var attempt = 1; ; attempt++)
        {
            try
            {
                user.WaitUntil(() => IsLoaded && Location.ClientLocation is not null && Prompt is null);
                return;
            }
            catch (TimeoutException) when (attempt < Attempts)
            {
            }
        }
    }
}
