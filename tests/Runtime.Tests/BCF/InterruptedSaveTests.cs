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

    [Fact]
    public void OpeningTheArchiveSweepsTheCopiesThatSavesCutShortLeftAndNothingElse()
    {
        new EditableBcfZip(ArchivePath).Dispose();
        var archive = File.ReadAllBytes(ArchivePath);
        string[] leftovers = [$"{ArchivePath}.{Guid.NewGuid():N}.tmp", $"{ArchivePath}.{Guid.NewGuid():N}.tmp"];
        string[] others =
            [$"{ArchivePath}.tmp", $"{ArchivePath}.copy", Path.Combine(Application.DataPath, "other.bcf.1.tmp")];
        foreach (var path in leftovers.Concat(others))
        {
            File.WriteAllBytes(path, archive[..(archive.Length / 2)]);
        }

        using var reopened = new EditableBcfZip(ArchivePath);

        Assert.All(leftovers, path => Assert.False(File.Exists(path), path));
        Assert.All(others, path => Assert.True(File.Exists(path), path));
        Assert.Equal(archive, File.ReadAllBytes(ArchivePath));
        Assert.Empty(reopened.GetMarkups());
    }
}
