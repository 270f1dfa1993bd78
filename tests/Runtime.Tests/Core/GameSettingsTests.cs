/*
 * Checks how GameSettings limits, stores, reloads and repairs its values. Start builds an engine
 * over the shared temporary folder and then loads the settings, so disposing one engine and
 * calling Start again acts as a restart of the app. The folder lives as long as the test instance,
 * and what one start leaves in it is what the next one reads.
 */
using Engine;
using Engine.UI;
using Harness;
using Runtime.Data;

namespace Runtime.Tests.Core;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TemporaryFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void SettingsComeBackAfterARestartInTheirStoredForm()
    {
        using (Start())
        {
            // The emoji takes two UTF-16 chars. The stored name ends before it, so no half of the
            // pair is left behind.
            GameSettings.UserName = new string('n', 24) + "😀 and more";
            GameSettings.LocationName = new string('l', 60);
            GameSettings.HeadColor = new Color(0.5f, 0.25f, 1, 0.3f);
            GameSettings.FoveationLevel = 1.7f;
            GameSettings.VoiceBitrate = VoiceBitrate.Low;
            GameSettings.NavbarExtended = false;
            GameSettings.Language = Language.German;
            Assert.Equal("de", Localization.SelectedLocale.Code);
        }

        using var engine = Start();
        Assert.Equal((new string('n', 24), 57), (GameSettings.UserName, GameSettings.LocationName.Length));
        // Channels are rounded to bytes and alpha is dropped: 0.5 * 255 gives 0x80, 0.25 * 255
        // gives 0x40 and 1 gives 0xFF. The colour read back is therefore the rounded one, not the
        // one that was set.
        Assert.Equal(("8040FF", Color.FromRgb(0x8040FF)), (Preferences.GetString("headColor"), GameSettings.HeadColor));
        // A level of 1.7 is brought down to 1, and the bitrate is stored as its number rather than
        // its name.
        Assert.Equal((1f, 24000), (GameSettings.FoveationLevel, Preferences.GetInt("voiceBitrate")));
        Assert.Equal((false, Language.German), (GameSettings.NavbarExtended, GameSettings.Language));
    }

    [Fact]
    public void OddAndOutdatedEntriesAreMendedOnLoading()
    {
        File.WriteAllText(_data["preferences.json"], """
            { "language": "fr", "headColor": "sky", "foveationLevel": 5,
              "globalIllumination": 1, "authenticationToken": "old-token" }
            """);
        using var engine = Start();

        // An unknown language falls back to US English, and a level above the range is clamped to
        // 1.
        Assert.Equal((Language.EnglishUnitedStates, 1f), (GameSettings.Language, GameSettings.FoveationLevel));
        Assert.Equal(0.4921569f, GameSettings.HeadColor.R);
        Assert.False(Preferences.Contains("globalIllumination"));
        Assert.Equal("old-token", GameSettings.AuthenticationToken);
        // The token stays readable through GameSettings, but loading has already rewritten the
        // file without its plain text.
        Assert.DoesNotContain("old-token", File.ReadAllText(_data["preferences.json"]));
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("Bartholomew Aloysius Featherstonehaugh")]
    public void ANameEditedInTheFileIsNeitherBlankNorTooLong(string stored)
    {
        File.WriteAllText(_data["preferences.json"], $$"""{ "userName": "{{stored}}" }""");
        using var engine = Start();

        var expected = string.IsNullOrWhiteSpace(stored)
            ? string.IsNullOrWhiteSpace(Environment.UserName) ? "User" : Environment.UserName
            : stored[..GameSettings.LongestUserName];
        Assert.Equal(expected, GameSettings.UserName);
        // The mended name is also written back to the preferences, not just corrected in memory.
        Assert.Equal(expected, Preferences.GetString("userName"));
    }

    [Fact]
    public void TheTokenOptionReplacesTheStoredTokenUnlessItComesLast()
    {
        // These starts share one folder, so their order matters. The last one passes --token
        // without a value and gets "second", which the start before it had stored.
        Assert.Equal("", TokenAfterStart());
        Assert.Equal("first", TokenAfterStart("--token", "first"));
        Assert.Equal("second", TokenAfterStart("--flat", "--token", "second"));
        Assert.Equal("second", TokenAfterStart("--token"));
    }

    private string TokenAfterStart(params string[] arguments)
    {
        using var engine = Start(arguments);
        return GameSettings.AuthenticationToken;
    }

    private TestEngine Start(params string[] arguments)
    {
        var engine = new TestEngine(_data.Path, arguments);
        GameSettings.OnBeforeSceneLoaded();
        return engine;
    }
}
