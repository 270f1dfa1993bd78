using Engine;
using Harness;
using Runtime.BCF;
using File = System.IO.File;

namespace Runtime.Tests.BCF;

public sealed class InterruptedSaveTests : IDisposable
{
    private readonly TestEngine _engine = new();

    private static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("the archive opens")]
    [InlineData("the data folder is claimed")]
    public void CopiesThatInterruptedSavesLeftAreSweptAndNothingElse(string when)
    {
        new EditableBcfZip(ArchivePath).Dispose();
        var archive = File.ReadAllBytes(ArchivePath);
        var preferences = Path.Combine(Application.DataPath, "preferences.json");
        string[] leftovers = [$"{ArchivePath}.{Guid.NewGuid():N}.tmp", $"{ArchivePath}.{Guid.NewGuid():N}.tmp"];
        string[] others =
        [
            $"{ArchivePath}.tmp", $"{ArchivePath}.copy", $"{ArchivePath}.{new string('x', 32)}.tmp",
            Path.Combine(Application.DataPath, "notes.1.tmp"),
        ];
        string[] othersLeftovers = [$"{preferences}.{Guid.NewGuid():N}.tmp"];
        foreach (var path in leftovers.Concat(others).Concat(othersLeftovers))
        {
            File.WriteAllBytes(path, archive[..(archive.Length / 2)]);
        }

        if (when == "the archive opens")
        {
            new EditableBcfZip(ArchivePath).Dispose();
            others = [.. others, .. othersLeftovers];
        }
        else
        {
            // What the program does once it has the data folder to itself.
            AtomicFile.DeleteLeftoversIn(Application.DataPath);
            leftovers = [.. leftovers, .. othersLeftovers];
        }

        Assert.All(leftovers, path => Assert.False(File.Exists(path), path));
        Assert.All(others, path => Assert.True(File.Exists(path), path));
        Assert.Equal(archive, File.ReadAllBytes(ArchivePath));
        using var reopened = new BcfZip(ArchivePath);
        Assert.Empty(reopened.GetMarkups());
    }
}
