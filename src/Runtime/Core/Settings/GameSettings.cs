/*
 * Keeps each preference in a Setting, whose value in memory answers reads, while colour, language
 * and token have their own fields and loading steps. The helpers that create a Setting also list
 * its loader. OnBeforeSceneLoaded has to run before the values are relied on, since until then
 * they are only fallbacks: it runs the loaders, then repairs the user name and loads the rest.
 * Loading bypasses the property setters, so a setter's side effect happens at load only where
 * OnBeforeSceneLoaded asks for it.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Runtime.Data;

/// <summary>
/// The user's settings. A setter writes its preference at once and raises nothing; call
/// <see cref="RefreshSettings"/> when a change is complete.
/// </summary>
public static class GameSettings
{
    public const string TokenOption = "--token";
    public const string AmbientOcclusionKeyword = "_AO";
    public const int LongestUserName = 25;

    private const int LongestLocationName = 57;
    private const string FallbackUserName = "User";
    private const string TokenEntry = "authenticationToken";
    private const string HeadColorKey = "headColor";
    private const string LanguageKey = "language";

    private static readonly Color DefaultHeadColor = new(0.4921569f, 0.3745098f, 0.2098039f);
    /// <summary>
    /// Deleted on every load, so a key listed here must not be reused for a setting.
    /// </summary>
    private static readonly string[] ObsoleteKeys = ["globalIllumination", "globalIllumination1"];

    /// <summary>
    /// Must stay above the settings: static initializers run in textual order, and each helper
    /// below adds to this list, which would otherwise still be null.
    /// </summary>
    private static readonly List<Action> Loaders = [];
    private static readonly Setting<float> SensitivitySetting = Float("sensitivity", 0.1f);
    private static readonly Setting<string> ControlsSetting = Text("controls", "");
    private static readonly Setting<string> UserNameSetting = Text("userName", Environment.UserName);
    private static readonly Setting<string> AddressSetting = Text("address", "127.0.0.1");
    private static readonly Setting<string> LocationNameSetting = Text("locationName", "");
    private static readonly Setting<string> LocationIdSuffixSetting = Text("locationIdSuffix", "");
    private static readonly Setting<bool> SingleLocationSetting = Flag("singleLocation", false);
    /// <summary>
    /// Kept as the enum member's number, as the voice bitrate is, so renumbering a member would
    /// change what stored preferences mean.
    /// </summary>
    private static readonly Setting<int> UserModeSetting = Integer("userMode", (int)UserMode.Desktop);
    private static readonly Setting<bool> ShowBoundarySetting = Flag("showBoundary", true);
    private static readonly Setting<int> HeadIdSetting = Integer("headId", 0);
    private static readonly Setting<int> AccessoryIdSetting = Integer("accessoryId", -1);
    private static readonly Setting<bool> NavbarExtendedSetting = Flag("navbarExtended", true);
    private static readonly Setting<bool> OutOfBoxExperienceSetting = Flag("outOfBoxExperience", true);
    private static readonly Setting<string> MicrophoneSetting = Text("microphone", "");
    private static readonly Setting<bool> VoiceRecordingSetting = Flag("voiceRecording", false);
    private static readonly Setting<int> VoiceBitrateSetting = Integer("voiceBitrate", (int)VoiceBitrate.High);
    private static readonly Setting<float> PageWidthSetting = Float("pageWidth", 400);
    private static readonly Setting<int> AmbientOcclusionSetting = Integer("ambientOcclusion", 0);
    private static readonly Setting<float> FoveationLevelSetting = Float("foveationLevel", 0.4f);
    private static readonly Setting<bool> CompatibilitySetting = Flag("renderingCompatibilityRequired", false);

    private static Color _headColor = DefaultHeadColor;
    private static Language _language = Language.EnglishUnitedStates;
    private static string _authenticationToken = "";

    public static event Action? SettingsRefreshed;

    /// <summary>How fast the flat-screen view looks and pans.</summary>
    public static float Sensitivity { get => SensitivitySetting.Value; set => SensitivitySetting.Write(value); }

    /// <summary>The flat-screen view's binding overrides, as JSON.</summary>
    public static string Controls { get => ControlsSetting.Value; set => ControlsSetting.Write(value); }

    public static string UserName
    {
        get => UserNameSetting.Value;
        set => UserNameSetting.Write(SoundUserName(value));
    }

    /// <summary>The address for a direct connection.</summary>
    public static string Address { get => AddressSetting.Value; set => AddressSetting.Write(value); }

    public static string LocationName
    {
        get => LocationNameSetting.Value;
        set => LocationNameSetting.Write(Cut(value, LongestLocationName));
    }

    public static string LocationIdSuffix
    {
        get => LocationIdSuffixSetting.Value;
        set => LocationIdSuffixSetting.Write(value);
    }

    public static bool SingleLocation { get => SingleLocationSetting.Value; set => SingleLocationSetting.Write(value); }

    public static UserMode UserMode
    {
        get => (UserMode)UserModeSetting.Value;
        set => UserModeSetting.Write((int)value);
    }

    public static bool ShowBoundary { get => ShowBoundarySetting.Value; set => ShowBoundarySetting.Write(value); }

    public static int HeadId { get => HeadIdSetting.Value; set => HeadIdSetting.Write(value); }

    /// <summary>The avatar's accessory, or -1 for none.</summary>
    public static int AccessoryId { get => AccessoryIdSetting.Value; set => AccessoryIdSetting.Write(value); }

    public static Color HeadColor
    {
        get => _headColor;
        set
        {
            _headColor = value;
            Preferences.Set(HeadColorKey, value.ToHexRgb());
        }
    }

    /// <summary>Setting it also selects the locale; loading it does not.</summary>
    public static Language Language
    {
        get => _language;
        set
        {
            _language = value;
            // Stored as a locale code and not as the enum's number, so CodeOf and LanguageOf have
            // to agree.
            Preferences.Set(LanguageKey, CodeOf(value));
            SelectLocale(value);
        }
    }

    public static bool NavbarExtended { get => NavbarExtendedSetting.Value; set => NavbarExtendedSetting.Write(value); }

    /// <summary>True while the first-run wizard still has to run.</summary>
    public static bool OutOfBoxExperience
    {
        get => OutOfBoxExperienceSetting.Value;
        set => OutOfBoxExperienceSetting.Write(value);
    }

    /// <summary>The microphone's name; empty for the default one.</summary>
    public static string Microphone { get => MicrophoneSetting.Value; set => MicrophoneSetting.Write(value); }

    public static bool VoiceRecording { get => VoiceRecordingSetting.Value; set => VoiceRecordingSetting.Write(value); }

    public static VoiceBitrate VoiceBitrate
    {
        get => (VoiceBitrate)VoiceBitrateSetting.Value;
        set => VoiceBitrateSetting.Write((int)value);
    }

    public static float PageWidth { get => PageWidthSetting.Value; set => PageWidthSetting.Write(value); }

    /// <summary>Off at 0, on otherwise.</summary>
    public static int AmbientOcclusion
    {
        get => AmbientOcclusionSetting.Value;
        set
        {
            AmbientOcclusionSetting.Write(value);
            ApplyAmbientOcclusion();
        }
    }

    public static float FoveationLevel
    {
        // Clamped on reading too, since Load takes the stored number as it is: 1.7 in the
        // preferences reads as 1.
        get => float.Clamp01(FoveationLevelSetting.Value);
        set => FoveationLevelSetting.Write(float.Clamp01(value));
    }

    public static bool RenderingCompatibilityRequired
    {
        get => CompatibilitySetting.Value;
        set => CompatibilitySetting.Write(value);
    }

    /// <summary>The sign-in token, which is kept in the secret store and never in the preferences.</summary>
    public static string AuthenticationToken
    {
        get => _authenticationToken;
        set
        {
            _authenticationToken = value;
            SecretStore.Write(TokenEntry, value);
        }
    }

    /// <summary>
    /// True in a session that was hosted here or joined by address, false in a lobby room. Not stored.
    /// </summary>
    public static bool OfflineMode { get; set; }

    public static void RefreshSettings() => SettingsRefreshed?.Invoke();

    /// <summary>Writes the preferences now rather than on quitting.</summary>
    public static void Flush() => Preferences.Save();

    /// <summary>Forgets the stored bindings and sensitivity; the bindings in use stay until the next start.</summary>
    public static void ResetControls()
    {
        // Both entries go before Load, which then finds nothing stored and puts sensitivity back
        // to its fallback of 0.1. Controls is not reloaded, so it still returns the old overrides.
        Preferences.Delete(ControlsSetting.Key);
        Preferences.Delete(SensitivitySetting.Key);
        SensitivitySetting.Load();
    }

    public static void OnBeforeSceneLoaded()
    {
        // Handlers added before this call are dropped, so subscribers have to register after it.
        SettingsRefreshed = null;
        OfflineMode = false;
        Loaders.ForEach(load => load());

        // The system may have no name for its user, and the file may have been edited by hand.
        if (SoundUserName(UserName) is var userName && userName != UserName)
        {
            // The setter also stores the repaired name: an entry of 30 plain letters is rewritten
            // as its first 25.
            UserName = userName;
        }

        // The hex is stored without the '#' that the parser is given here. Text that does not
        // parse yields the default colour, and a parsed one becomes opaque.
        var headColor = Preferences.GetString(HeadColorKey, DefaultHeadColor.ToHexRgb());
        _headColor = Color.TryParseHtml("#" + headColor, out var color)
            ? color with { A = 1 }
            : DefaultHeadColor;
        // With nothing stored, the language follows the locale already selected. Setting the field
        // directly writes no preference, so it goes on following until a language is chosen.
        _language = LanguageOf(Preferences.GetString(LanguageKey, Localization.SelectedLocale.Code));
        ApplyAmbientOcclusion();
        LoadToken();
        Array.ForEach(ObsoleteKeys, Preferences.Delete);
    }

    /// <summary>
    /// Takes the first token that is not null, from the command line, the secret store or the
    /// preferences, in that order. One from the command line is stored as well, so it also serves
    /// later starts.
    /// </summary>
    private static void LoadToken()
    {
        // SkipWhile leaves the option at position 0 and its value at 1, so the arguments "--token"
        // and "abc" yield "abc". A missing option, or one with nothing after it, yields null and
        // lets the stored token through.
        var fromCommandLine =
            Application.CommandLine.SkipWhile(argument => argument != TokenOption).ElementAtOrDefault(1);
        var stored = SecretStore.Read(TokenEntry);
        _authenticationToken = fromCommandLine ?? stored ?? Preferences.GetString(TokenEntry);
        // An absent secret counts as empty, so an empty token creates no entry where there was
        // none.
        if (_authenticationToken != (stored ?? ""))
        {
            SecretStore.Write(TokenEntry, _authenticationToken);
        }

        // Earlier versions kept the token here, in the clear.
        if (Preferences.Contains(TokenEntry))
        {
            // Comes after the write to the secret store, so that a write that throws does not cost
            // the only copy. The flush makes the removal last even if the program does not quit
            // normally.
            Preferences.Delete(TokenEntry);
            Flush();
        }
    }

    /// <summary>
    /// The enum's number is the index into the locales. An index beyond them throws, is logged and
    /// selects American English, while _language and the stored code keep the choice.
    /// </summary>
    private static void SelectLocale(Language language)
    {
        try
        {
            Localization.SelectedLocale = Localization.Locales[(int)language];
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Localization.SelectedLocale = Localization.Locales[(int)Language.EnglishUnitedStates];
        }
    }

    private static void ApplyAmbientOcclusion() =>
        Shader.SetGlobalKeyword(AmbientOcclusionKeyword, AmbientOcclusion != 0);

    /// <summary>
    /// A member without an arm of its own gets "en-US", so a new language needs one here or it
    /// would load as American English.
    /// </summary>
    private static string CodeOf(Language language) => language switch
    {
        Language.EnglishGreatBritain => "en-GB",
        Language.German => "de",
        _ => "en-US",
    };

    /// <summary>
    /// Inverts CodeOf by trying each member: "de" gives German, and an unknown "fr" gives American
    /// English. That default is spelled out because the enum's own, 0, is British English.
    /// </summary>
    private static Language LanguageOf(string code) =>
        Enum.GetValues<Language>().FirstOrDefault(language => CodeOf(language) == code, Language.EnglishUnitedStates);

    /// <summary>
    /// Takes the first name that is not blank; the last candidate is a constant, so First finds
    /// one. A sound name comes back unchanged, which lets the loading code detect a repair by
    /// comparing.
    /// </summary>
    private static string SoundUserName(string? name)
    {
        string?[] candidates = [name, Environment.UserName, FallbackUserName];
        // If a surrogate pair sits at indexes 24 and 25, the limit of 25 would split it, so Cut
        // keeps 24 characters.
        return Cut(candidates.First(candidate => !string.IsNullOrWhiteSpace(candidate))!, LongestUserName);
    }

    // Half of a surrogate pair is not a character, and would come back from the file as a replacement mark.
    private static string Cut(string text, int length) =>
        text.Length <= length ? text : text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private static Setting<float> Float(string key, float fallback) =>
        Listed(new Setting<float>(key, fallback, Preferences.GetFloat, Preferences.Set));

    private static Setting<int> Integer(string key, int fallback) =>
        Listed(new Setting<int>(key, fallback, Preferences.GetInt, Preferences.Set));

    private static Setting<string> Text(string key, string fallback) =>
        Listed(new Setting<string>(key, fallback, Preferences.GetString, Preferences.Set));

    /// <summary>
    /// Kept as an integer: true is written as 1, and any number but 0 reads as true.
    /// </summary>
    private static Setting<bool> Flag(string key, bool fallback) => Listed(new Setting<bool>(
        key,
        fallback,
        static (key, fallback) => Preferences.GetInt(key, fallback ? 1 : 0) != 0,
        static (key, value) => Preferences.Set(key, value ? 1 : 0)));

    /// <summary>
    /// A setting that did not pass through here would still write its preference, but would be back
    /// at its fallback after a restart.
    /// </summary>
    private static Setting<T> Listed<T>(Setting<T> setting)
    {
        Loaders.Add(setting.Load);
        return setting;
    }
}
