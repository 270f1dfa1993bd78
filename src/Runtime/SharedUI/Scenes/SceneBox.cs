/*
 * Builds the row's elements once and then keeps them in step with the asset manager. The
 * constructor that takes a scene starts reading its title and time at once, while the manager's
 * events are followed only as long as the row is in the tree. The play button and the loaded label
 * take turns, led by the manager's spawned assets. The parameterless constructor attaches no
 * handlers and reads nothing.
 */
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.SliderComponent;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>One scene's row: its title and age, a button that uploads or downloads it, and one that loads it.</summary>
public sealed partial class SceneBox : Element
{
    private const string Table = "MainMenu";
    private const string PlayIcon = "e879";

    private readonly Label _titleLabel =
        new Label { Name = "SceneTitle" }.WithClass("text-component", "text-component--body1-em", "single-line");

    private readonly Label _importDateTimeLabel =
        new Label { Name = "SceneTime" }.WithClass("text-component--secondary", "text-component--body2");

    private readonly Label _statusLabel = new Label { Name = "SceneStatus" }.WithClass("note", "scene-box__status");
    private readonly Label _loadedLabel = new Label { Name = "Loaded" }.WithClass("scene-box__loaded");
    private readonly SliderComponent _transferProgress =
        new() { Name = "Progress", Fill = true, IsFocusable = false, IsDisplayed = false };

    private readonly DualImageButton _syncButton = CreateButton("Sync");
    private readonly DualImageButton _playButton = CreateButton("Load");
    private readonly Action? _transferFinished;
    /// <summary>
    /// MinValue stands for a time that has not been read, which ShowTimestamp turns into an empty
    /// text.
    /// </summary>
    private DateTime _modifiedUtc = DateTime.MinValue;

    /// <summary>A row for markup, which stands for no scene.</summary>
    public SceneBox()
    {
        _playButton.RightIconCodePoint = PlayIcon;
        _playButton.SetBinding(nameof(Button.Text), new LocalizedString(Table, "load"));
        _loadedLabel.SetBinding(nameof(Label.Text), new LocalizedString(Table, "sceneLoaded"));
        // FindAll yields what is inside the slider and Append adds the slider itself, so that no
        // part of it takes the pointer: it only displays progress.
        foreach (var part in _transferProgress.FindAll<Element>().Append(_transferProgress))
        {
            part.IsPickable = false;
        }

        var heading = new Element().WithClass("scene-box__heading").WithChildren(_titleLabel, _importDateTimeLabel);
        var row = new Element().WithClass("row")
            .WithChildren(heading, _transferProgress, _syncButton, _playButton, _loadedLabel);
        this.WithClass("scene-box").WithChildren(row, _statusLabel);
        SetSyncState(SyncState.Checking);
        ShowAsSpawned(false);
    }

    /// <param name="transferFinished">Called after every upload or download, however it ended.</param>
    public SceneBox(Guid sceneAssetGuid, Action transferFinished)
        : this()
    {
        (SceneAssetGuid, _transferFinished, Title) = (sceneAssetGuid, transferFinished, "...");
        _syncButton.Clicked += () => TransferAsync().PrintExceptionsOnFaulted();
        _playButton.Clicked += Play;
        On<AttachedEvent>(_ => OnAttached());
        On<DetachedEvent>(_ => OnDetached());
        // Started after the placeholder title is set, since a read that completes at once would
        // otherwise have its title overwritten with the dots. When the scene's document cannot be
        // read, the dots stay.
        UpdateTitleAndTimestampTask = UpdateTitleAndTimestampAsync().PrintExceptionsOnFaultedAsync();
    }

    public Guid SceneAssetGuid { get; }

    /// <summary>Completes even when the scene cannot be read.</summary>
    public Task UpdateTitleAndTimestampTask { get; } = Task.CompletedTask;

    public string Title { get => _titleLabel.Text; set => _titleLabel.Text = value; }

    private static IAssetManager Manager => IAssetManager.Current;

    private static DualImageButton CreateButton(string name) =>
        new() { Name = name, Size = DualImageButton.ButtonSize.Large, Tone = DualImageButton.ButtonTone.Tertiary };

    /// <summary>
    /// Subscribing here and unsubscribing in OnDetached keeps the manager and the localization from
    /// holding on to rows that have left the list. The check at the end catches up on what was
    /// spawned while the row was out of the tree.
    /// </summary>
    private void OnAttached()
    {
        Manager.OnSpawnedAssetsChanged += CheckForSpawnedAsset;
        Manager.AssetStored += OnAssetStored;
        Manager.BlobStored += OnBlobStored;
        Localization.SelectedLocaleChanged += ShowTimestamp;
        CheckForSpawnedAsset();
    }

    private void OnDetached()
    {
        // The manager may be gone before the row is, so this goes through Instance, which can be
        // null; then there is nothing to unsubscribe from.
        IAssetManager.Instance?.OnSpawnedAssetsChanged -= CheckForSpawnedAsset;
        IAssetManager.Instance?.AssetStored -= OnAssetStored;
        IAssetManager.Instance?.BlobStored -= OnBlobStored;
        Localization.SelectedLocaleChanged -= ShowTimestamp;
    }

    private async Task UpdateTitleAndTimestampAsync()
    {
        // A result that is null or of another type ends the method here, before the time is read,
        // so the time label stays empty. A scene without a name gets an empty title.
        Title = await Manager.GetSerializedAssetByGuidAsync(SceneAssetGuid) is SerializedObjectAsset scene
            ? scene.Name ?? ""
            : throw new InvalidDataException($"The document of scene {SceneAssetGuid} could not be read.");
        _modifiedUtc = await Manager.GetSerializedAssetLastModificationTimeUtcByGuidAsync(SceneAssetGuid);
        ShowTimestamp(Localization.SelectedLocale);
    }

    private void ShowTimestamp(Locale locale) => _importDateTimeLabel.Text =
        _modifiedUtc == DateTime.MinValue ? "" : _modifiedUtc.ToLocalTime().ToString("g", locale.Culture);

    private void Play()
    {
        if (_playButton.IsEnabledInHierarchy)
        {
            // The button gives way to the label before the manager has spawned anything, so that a
            // second press cannot request the scene again. The next OnSpawnedAssetsChanged sets
            // both from the manager's list.
            ShowAsSpawned(true);
            Manager.RequestSpawningAssetWithGuid(SceneAssetGuid, Vector3.Zero, Quaternion.Identity);
        }
    }

    private void CheckForSpawnedAsset() =>
        ShowAsSpawned(Manager.SpawnedAssets.Any(entry => entry.AssetGuid == SceneAssetGuid));

    private void ShowAsSpawned(bool isSpawned) =>
        (_playButton.IsDisplayed, _loadedLabel.IsDisplayed) = (!isSpawned, isSpawned);
}
