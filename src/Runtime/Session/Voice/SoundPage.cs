using Engine.Audio;
using Engine.Networking;
using Engine.UI;
using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>
/// The microphone and the bitrate of the user's voice. Changing either interrupts the voice, so during a session
/// that waits for the apply button.
/// </summary>
public sealed class SoundPage : Page
{
    private const int DefaultDeviceIndex = 0;

    private static readonly VoiceBitrate[] Bitrates = Enum.GetValues<VoiceBitrate>();

    private Dropdown _input = null!;
    private bool _requireApply;

    /// <summary>The place of the stored bitrate among the possible ones, from the lowest; -1 for any other.</summary>
    public float Bitrate
    {
        get => Array.IndexOf(Bitrates, GameSettings.VoiceBitrate);
        set
        {
            GameSettings.VoiceBitrate = Bitrates[Math.Clamp((int)MathF.Round(value), 0, Bitrates.Length - 1)];
            NoteChange();
        }
    }

    public string BitrateCodePoint => Bitrate switch
    {
        0 => "e4ca",
        1 => "e4d9",
        _ => "ef16",
    };

    public int Kilobits => (int)GameSettings.VoiceBitrate / 1000;

    public bool HasMicrophone { get; private set; }

    public Signal ApplyClicked { get; } = new();

    public Display ApplyDisplay => _requireApply ? Display.Flex : Display.None;

    // A microphone may have been plugged in, or the language changed, since the page was last seen.
    public override void Open() => ListMicrophones();

    protected override void OnEnable()
    {
        ApplyClicked.Add(Apply);
        Initialized.Add(SetUp);
        Deinitialized.Add(TearDown);
    }

    private void SetUp(Element root)
    {
        _input = root.Get<Dropdown>("Input");
        ListMicrophones();
        _input.ValueChanged += name =>
        {
            GameSettings.Microphone = _input.Index == DefaultDeviceIndex ? "" : name;
            NoteChange();
        };

        _requireApply = false;
        NetworkManager.Instance?.ClientStarted += OnClientStarted;
        NetworkManager.Instance?.ClientStopped += OnClientStopped;
    }

    private void TearDown()
    {
        NetworkManager.Instance?.ClientStarted -= OnClientStarted;
        NetworkManager.Instance?.ClientStopped -= OnClientStopped;
    }

    private void ListMicrophones()
    {
        List<string> names = [.. Microphone.Names];
        var chosen = names.IndexOf(GameSettings.Microphone);
        if (chosen < 0)
        {
            GameSettings.Microphone = "";
        }

        HasMicrophone = names.Count > 0;
        _input.Choices = [Localization.Get("MainMenu", "defaultDevice"), .. names];
        _input.SetIndexWithoutNotify(chosen + 1);
    }

    private void Apply()
    {
        GameSettings.RefreshSettings();
        _requireApply = false;
    }

    private void NoteChange() => _requireApply = NetworkManager.Instance is { IsConnectedClient: true };

    // A session reads the settings when it starts.
    private void OnClientStarted() => _requireApply = false;

    private void OnClientStopped(bool wasHost) => _requireApply = false;
}
