/*
 * Checks that what Preferences and SecretStore write in one run is there in the next, and that a
 * damaged preferences file gives defaults. Both are reached through static calls, so each test
 * first starts a TestEngine on its own temporary folder and uses them while that engine is alive.
 */
using Harness;

namespace Engine.Tests.Core;

public sealed class StorageTests
{
    [Fact]
    public void PreferencesAndSecretsOutlastARunAndTheSecretIsInNoFile()
    {
        using var data = new TemporaryFolder();
        // This engine is disposed before another starts on the same folder, which stands for a
        // second run.
        using (new TestEngine(data.Path))
        {
            Preferences.Set("count", 3);
            Preferences.Set("level", 1f);
            SecretStore.Write("token", "open sesame");
        }

        using var engine = new TestEngine(data.Path);
        Assert.Equal((3, 1f), (Preferences.GetInt("count"), Preferences.GetFloat("level")));
        // The stored value is the integer 3, so a read as a string gives the fallback and not "3".
        Assert.Equal("fallback", Preferences.GetString("count", "fallback"));
        Assert.Equal("open sesame", SecretStore.Read("token"));
        Assert.All(
            Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories),
            file => Assert.DoesNotContain("sesame", File.ReadAllText(file)));

        // An empty secret counts as none: the next read gives null, not an empty string.
        SecretStore.Write("token", "");
        Assert.Null(SecretStore.Read("token"));
    }

    [Theory]
    [InlineData("{\"count\": ")]
    [InlineData("{\"count\": 1, \"count\": 2}")]
    public void DamagedPreferencesGiveTheDefaults(string content)
    {
        using var data = new TemporaryFolder();
        // The file must be in place before the engine starts. One row is cut short and the other
        // names "count" twice; both must give 7, neither 1 nor 2.
        File.WriteAllText(data["preferences.json"], content);
        using var engine = new TestEngine(data.Path);

        Assert.Equal(7, Preferences.GetInt("count", 7));
        engine.Log.Expect("could not be read");
    }
}
