using System.Data.Common;
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>
/// Stands in front of the sources of assets and asks them in turn: the local store, the built-in assets, the portal,
/// and the peers of a session. It writes to the local store only, and keeps there whatever it had to fetch.
/// </summary>
public sealed partial class AssetManager : Component, IAssetManager
{
    public const int ConcurrentDownloads = 5;

    private const string StoreFolderName = "AssetStore";
    private const float ChangeNotificationSeconds = 3;

    private static readonly ActivitySource Tracer = new(typeof(AssetManager).FullName!);

    private readonly AssetLocks _assetIOLocks = new();
    private readonly RerunnableNonConcurrentTask _assetsChangedNotifyTask;
    private SqliteAssetCollection _localAssetCollection = null!;
    private IAssetSource _builtInAssetSource = new DummyAssetCollection();
    private IAssetAndBlobCollection _cdnAssetCollection = new DummyAssetCollection();

    public AssetManager()
    {
        _assetsChangedNotifyTask = new(ChangeNotificationSeconds, () => OnAssetsChanged?.Invoke());
        _activeSpawner = _localSpawner = new LocalAssetSpawner(this);
        _activeSpawner.OnSpawnedAssetsChanged += NotifySpawnedAssetsChanged;
    }

    /// <summary>Raised at the first change, and then at most once every three seconds.</summary>
    public event Action? OnAssetsChanged;

    /// <summary>False keeps the local store in memory, so that nothing is written to the device.</summary>
    public bool UseFolderAssetCollection { get; init; } = true;

    /// <summary>Whether the portal may be used at all.</summary>
    public bool UseCdnAssetCollection { get; init; } = true;

    public BuiltInAssetSource? BuiltInAssets { get; init; }

    public IAssetGroupCollection AssetGroups => _localAssetCollection;

    protected override void OnAwake()
    {
        _localAssetCollection = OpenLocalStore();
        _localAssetCollection.OnAssetsChanged += _assetsChangedNotifyTask.Queue;
        _localAssetCollection.DamagedBlobSetAside += NoteLostBlob;
        if (BuiltInAssets is { IsDestroyed: false })
        {
            _builtInAssetSource = BuiltInAssets;
        }

        _sweep = new BlobSweep(
            _localAssetCollection,
            () => IsLoadingSpawnedAssets || WaitingAssets > 0,
            _localAssetCollection,
            _builtInAssetSource);
        IAssetManager.Instance = this;
        WaitingObjects = 0;
        ConnectPortal();
    }

    protected override void OnStart() => InitAsync().PrintExceptionsOnFaulted();

    protected override void OnDestroy()
    {
        RenderPipeline.IsLoadWaitedFor = false;
        DisconnectPortal();
        _localAssetCollection?.Dispose();
    }

    // Whatever state the folder is in, the manager comes up with a store, so that nothing that needs one is offered
    // without it.
    private SqliteAssetCollection OpenLocalStore()
    {
        var folder = UseFolderAssetCollection ? Path.Combine(Application.DataPath, StoreFolderName) : null;
        SqliteAssetCollection store;
        try
        {
            store = new SqliteAssetCollection(folder);
        }
        catch (Exception exception) when (
            folder is not null && exception is IOException or UnauthorizedAccessException or DbException)
        {
            Log.Error($"The asset store in {folder} cannot be opened: {exception.Message} Until the next start, "
                + "what is stored is kept in memory only and lost when the program ends.");
            return new SqliteAssetCollection(null);
        }

        if (store.SetAsideDatabase is { } damage)
        {
            Log.Warning($"{damage.Reason} It was moved to {damage.Path}, and the asset store starts empty.");
        }

        if (store.UnfinishedImportDocumentsDeleted > 0)
        {
            Log.Info($"Deleted the {store.UnfinishedImportDocumentsDeleted} documents of an import that was cut off.");
        }

        return store;
    }
}
