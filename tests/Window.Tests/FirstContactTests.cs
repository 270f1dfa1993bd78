/*
 * Checks two first-run situations: installing missing packages and opening the window on a small
 * screen. The first test fills a temporary folder with stub commands, then runs the install
 * function from the build script with that folder ahead of the system's on the PATH. The second
 * starts the program itself as a user on an 800 by 600 screen. xUnit makes a new instance for each
 * test, so neither sees the other's folder.
 */
using Engine.Graphics;
using Harness;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>What somebody sees who runs the program for the first time on a machine that lacks its packages.</summary>
public sealed class FirstContactTests : IDisposable
{
    // A package manager that knows of three packages, one asked for and two that it needs, and nothing installed.
    private const string PackageManager = """
        #!/bin/sh
        case "$*" in
          update*) ;;
          *--simulate*) printf 'Inst libfirst (1 Debian)\nInst libsecond (1 Debian)\nInst wanted (1 Debian)\n' ;;
          install*) for name in libfirst libsecond wanted; do echo "Setting up $name (1) ..."; done ;;
          *) exit 100 ;;
        esac
        """;

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void InstallingMissingPackagesSaysHowManyComeAndShowsEach()
    {
        Stub("apt-get", PackageManager);
        // Failing on every query makes each package count as not installed.
        Stub("dpkg-query", "#!/bin/sh\nexit 1\n");
        // Runs its arguments as they are, without raising privileges, so apt-get still resolves to
        // the stub.
        Stub("sudo", "#!/bin/sh\nexec \"$@\"\n");
        var script = $"source '{Repository.PathOf("build/packages.sh")}' && install_missing wanted";

        var output = Child.Run("bash", ["-c", script], ("PATH", $"{_folder.Path}:/usr/bin:/bin"));

        // One package is asked for, but the simulated run prints three Inst lines, hence 3.
        Assert.Contains("Installing them and what they depend on: 3 packages in all...", output);
        Assert.Contains("Setting up libsecond (1) ...", output);
    }

    [Fact]
    public void TheWindowOpensWithinAScreenSmallerThanItsUsualSize()
    {
        const int Width = 800;
        const int Height = 600;
        Repository.BuildPrograms();
        using var user = new User("Ada", _folder["ada"], (Width, Height));

        // The screen's size is read only once a window exists.
        user.WaitUntil(() => Engine.Windowing.Window.Current != null);

        Assert.True(user.Get(() => Screen.Width <= Width && Screen.Height <= Height), "The window is larger than the screen.");
        user.Quit();
    }

    private void Stub(string command, string script)
    {
        File.WriteAllText(_folder[command], script);
        // A newly written file is not executable, and the shell could not run it as a command.
        Child.Run("chmod", ["u+x", _folder[command]]);
    }
}
