/*
 * Follows the network session to keep a list of scene rows, and separately watches the asset
 * manager in each frame to time the loading message. When a client starts, or the page opens
 * during a session, a per-frame wait looks for the asset manager, subscribes Refresh to its
 * changes and asks for the first list. Each refresh fetches the project's asset groups, picks the
 * scenes, reuses or creates their rows and swaps the list only if it differs. OnInitialized has to
 * run before any of this, as it finds the list element and the network manager.
 */
using System.Diagnostics;
using Engine;
using Engine.Networking;
using Engine.UI;
using Mirendo.SharedUI.Gap;
using Mirendo.SharedUI.PanelView;
using Runtime.AssetManagement.Assets;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Utils;
using Utils;

namespace Runtime.SharedUI;

/// <summary>Lists the current project's scenes during a session, and tells the user while one is loading.</summary>
public sealed class ScenePage : Page
{
    private const float LoadingSceneMessageDelay = 1;

    private static readonly ActivitySource Tracer = new(typeof(ScenePage).FullName!);

    /// <summary>
    /// TryUpdateSceneBoxesAsync runs only through this task. It reads _sceneBoxes, awaits, and
    /// replaces the list at the end, so overlapping runs could create two rows for one scene.
    /// </summary>
    private readonly RerunnableNonConcurrentTask _updateSceneBoxesTask;
    private List<SceneBox> _sceneBoxes = [];
    private Element _list = null!;
    private NetworkManager? _network;
    private bool _hasListed;
    /// <summary>
    /// The Clock.RealTime at which the current load was first seen, or null while nothing loads.
    /// </summary>
    private double? _loadingSince;
    private bool _showingLoadingSceneMessage;

    public ScenePage() => _updateSceneBoxesTask = new RerunnableNonConcurrentTask(0, TryUpdateSceneBoxesAsync);

    /// <summary>True until the session's first list is there.</summary>
    public bool IsListing => !_hasListed && !HasListingFailed;

    public bool HasListingFailed { get; private set; }

    /// <summary>Whether a project is selected whose scenes the portal did not tell.</summary>
    public bool IsPortalUnreachable { get; private set; }

    public override void Open()
    {
        // Before OnInitialized the network is null and nothing happens. During a session, opening
        // the page goes through the wait again and so refreshes the list.
        if (_network is { IsConnectedClient: true })
        {
            OnClientStarted();
        }
    }

    public void Refresh() => _updateSceneBoxesTask.Queue();

    protected override void OnEnable()
    {
        Initialized.Add(OnInitialized);
        Deinitialized.Add(OnDeinitialized);
    }

    /// <summary>
    /// Keeps a scene that is in a visible group or a portal group, and also one that is stored but
    /// in no stored group at all. For example, a stored scene that no group contains is listed with
    /// both groups null, while one found only in a group of groups.Stored is left out.
    /// </summary>
    private static async Task<List<Entry>> FindScenesAsync(IAssetManager manager, ProjectAssetGroups groups)
    {
        var storedScenes = await manager.GetStoredAssetGuidsByTypeAsync<SerializedSceneAsset>();
        var scenes = await manager.GetSerializedAssetGuidsByTypeAsync<SerializedSceneAsset>();
        return
        [
            .. scenes
                .Select(scene => new Entry(scene, GroupOf(scene, groups.Visible), GroupOf(scene, groups.OnPortal)))
                .Where(entry => (entry.Local ?? entry.Portal) is not null
                    || (storedScenes.Contains(entry.Scene) && GroupOf(entry.Scene, groups.Stored) is null)),
        ];

        static AssetGroup? GroupOf(Guid scene, IEnumerable<AssetGroup> candidates) =>
            candidates.FirstOrDefault(group => group.AssetGuids.Contains(scene));
    }

    private void OnInitialized(Element root)
    {
        _list = root.Get("Scenes");
        // Kept in a field so that OnDeinitialized unsubscribes from the same instance. If it is
        // null here, the page follows no session.
        _network = NetworkManager.Instance;
        _network?.ClientStarted += OnClientStarted;
        _network?.ClientStopped += OnClientStopped;
        App.Update += OnUpdate;
        Projects.Changed += OnPortalStateChanged;
        PortalSession.UserChanged += OnPortalStateChanged;
    }

    private void OnDeinitialized()
    {
        _network?.ClientStarted -= OnClientStarted;
        _network?.ClientStopped -= OnClientStopped;
        App.Update -= OnUpdate;
        App.Update -= WaitForAssetManagerInstance;
        Projects.Changed -= OnPortalStateChanged;
        PortalSession.UserChanged -= OnPortalStateChanged;
        IAssetManager.Instance?.OnAssetsChanged -= Refresh;
    }

    private void OnClientStarted()
    {
        // Removing first keeps the handler subscribed once, even when the page opens while an
        // earlier wait still runs; removing an absent handler does nothing.
        App.Update -= WaitForAssetManagerInstance;
        App.Update += WaitForAssetManagerInstance;
    }

    private void OnClientStopped(bool wasHost)
    {
        App.Update -= WaitForAssetManagerInstance;
        ShowSceneBoxes([]);
        _hasListed = false;
    }

    private void WaitForAssetManagerInstance()
    {
        if (IAssetManager.Instance is { } manager)
        {
            App.Update -= WaitForAssetManagerInstance;
            manager.OnAssetsChanged -= Refresh;
            manager.OnAssetsChanged += Refresh;
            // Without this call the first list would have to wait for an asset to change.
            Refresh();
        }
    }

    private void OnPortalStateChanged()
    {
        if (_network is { IsConnectedClient: true })
        {
            Refresh();
        }
    }

    private async Task TryUpdateSceneBoxesAsync()
    {
        using var activity = Tracer.StartActivity();
        if (IAssetManager.Instance is not { } manager)
        {
            return;
        }

        try
        {
            var groups = await ProjectAssetGroups.FetchAsync(manager);
            List<SceneBox> boxes = [];
            foreach (var (scene, local, portal) in await FindScenesAsync(manager, groups))
            {
                // Rows are reused by scene, which lets ShowSceneBoxes recognise an unchanged list.
                // The await below holds back a new row until its title has been read or has
                // failed; for a reused row it is already complete.
                var box = _sceneBoxes.Find(shown => shown.SceneAssetGuid == scene) ?? new SceneBox(scene, Refresh);
                await box.UpdateTitleAndTimestampTask;
                box.ShowSyncState(local, portal, groups.IsPortalReached);
                boxes.Add(box);
            }

            ShowSceneBoxes(boxes);
            (_hasListed, HasListingFailed) = (true, false);
            IsPortalUnreachable = !groups.IsPortalReached && Projects.HasProjectSelected;
        }
        catch
        {
            // The rows on display stay as they are, and the exception goes on to the task that ran
            // this.
            HasListingFailed = true;
            throw;
        }
    }

    private void ShowSceneBoxes(List<SceneBox> boxes)
    {
        // Rows that leave the tree and return would lose a click that is under way.
        if (boxes.SequenceEqual(_sceneBoxes))
        {
            return;
        }

        _sceneBoxes = boxes;
        _list.Clear();
        foreach (var box in boxes)
        {
            // Gaps go only between rows: three rows get two gaps.
            if (box != boxes[0])
            {
                _list.Add(new Gap { GapHeight = PanelView.SpacingScale.Small });
            }

            _list.Add(box);
        }
    }

    // The message comes once to a load, so that it stays away when the user has dismissed it.
    private void OnUpdate()
    {
        if (IAssetManager.Instance is not { } manager)
        {
            return;
        }

        _loadingSince = manager.IsLoadingSpawnedAssets ? _loadingSince ?? Clock.RealTime : null;
        // With no load under way the difference is null, and comparing null gives false. A load
        // first seen at 10 is not due at 10.5 and is due from 11; when it ends, the value falls
        // back to false and the message is hidden. A load that ends sooner shows no message.
        var isDue = Clock.RealTime - _loadingSince >= LoadingSceneMessageDelay;
        if (isDue == _showingLoadingSceneMessage)
        {
            return;
        }

        _showingLoadingSceneMessage = isDue;
        if (isDue)
        {
            MessageManager.Current.ShowLoadingScene();
        }
        else
        {
            MessageManager.Current.HideLoadingScene();
        }
    }

    /// <summary>
    /// Either group may be null, and both are for a stored scene that belongs to no group.
    /// </summary>
    private sealed record Entry(Guid Scene, AssetGroup? Local, AssetGroup? Portal);
}
