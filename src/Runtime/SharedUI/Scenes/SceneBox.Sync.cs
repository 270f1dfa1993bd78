using Engine;
using Engine.UI;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

// How the scene's asset group stands to the portal's, and the transfer that evens them out.
public sealed partial class SceneBox
{
    private const string CheckingIcon = "e2bd";
    private const string NotSyncableIcon = "e2c1";
    private const string OfflineIcon = "f3cc";
    private const string DownloadIcon = "e2c0";
    private const string UploadIcon = "e2c3";
    private const string SyncedIcon = "e2bf";
    private const string TransferringIcon = "eb5a";

    private static readonly StringComparer HashComparer = StringComparer.OrdinalIgnoreCase;

    private AssetGroup? _localGroup;
    private AssetGroup? _portalGroup;
    private bool _portalReached;
    private HashSet<Guid> _assetsNotStored = [];
    private HashSet<string> _blobsNotStored = [];
    private int _contentCount;
    private SyncAction _runningAction;
    private SyncAction _failedAction;

    // Counts determinations and transfers, so that a determination that has been overtaken can tell.
    private int _syncStateVersion;

    public enum SyncAction
    {
        None,
        Upload,
        Download,
    }

    public enum SyncState
    {
        Checking,
        NotSyncable,
        Offline,
        Download,
        Upload,
        Synced,
        Transferring,
    }

    public SyncState State { get; private set; }

    private int NotStoredCount => _assetsNotStored.Count + _blobsNotStored.Count;

    private bool IsTransferring => _runningAction != SyncAction.None;

    // An import always makes a group, so a stored scene in none came from a peer, such as the host of a session.
    private bool IsReceived => (_localGroup ?? _portalGroup) is null;

    private SyncAction OfferedAction => State switch
    {
        SyncState.Upload => SyncAction.Upload,
        SyncState.Download => SyncAction.Download,
        _ => SyncAction.None,
    };

    /// <summary>During a transfer the row only takes note; the list is rebuilt after it anyway.</summary>
    public void ShowSyncState(AssetGroup? localGroup, AssetGroup? portalGroup, bool portalReached)
    {
        (_localGroup, _portalGroup, _portalReached) = (localGroup, portalGroup, portalReached);
        if (!IsTransferring)
        {
            ShowSyncStateAsync().PrintExceptionsOnFaulted();
        }
    }

    private static string IconOf(SyncState state) => state switch
    {
        SyncState.NotSyncable => NotSyncableIcon,
        SyncState.Offline => OfflineIcon,
        SyncState.Download => DownloadIcon,
        SyncState.Upload => UploadIcon,
        SyncState.Synced => SyncedIcon,
        SyncState.Transferring => TransferringIcon,
        _ => CheckingIcon,
    };

    private async Task ShowSyncStateAsync()
    {
        var version = ++_syncStateVersion;
        SetSyncState(SyncState.Checking);
        var group = _localGroup ?? _portalGroup;
        var (assets, blobs) = group is null ? ([], []) : await Manager.GetGroupContentNotStoredAsync(group);
        if (version != _syncStateVersion)
        {
            return;
        }

        (_assetsNotStored, _blobsNotStored) = ([.. assets], new HashSet<string>(blobs, HashComparer));
        _contentCount =
            group is null ? 0 : group.AssetGuids.Distinct().Count() + group.BlobHashes.Distinct(HashComparer).Count();
        ShowStoredProgress();
        var state = await DetermineSyncStateAsync(group);
        if (version == _syncStateVersion)
        {
            SetSyncState(state);
        }
    }

    private async Task<SyncState> DetermineSyncStateAsync(AssetGroup? group)
    {
        if (group is null || group.ProjectId == ObjectId.Empty)
        {
            return SyncState.NotSyncable;
        }

        if (!_portalReached)
        {
            return SyncState.Offline;
        }

        if (NotStoredCount > 0 && _portalGroup is not null)
        {
            return SyncState.Download;
        }

        var missing = await Manager.GetAssetsMissingFromPortalAsync(group, _portalGroup);
        return missing.Length > 0 ? SyncState.Upload : SyncState.Synced;
    }

    private void SetSyncState(SyncState state)
    {
        State = state;
        (_syncButton.LeftIconCodePoint, _syncButton.Enabled) = (IconOf(state), OfferedAction != SyncAction.None);

        // A check is over in a moment, and the words would only flicker.
        if (state == SyncState.Checking)
        {
            return;
        }

        var hasFailed = _failedAction != SyncAction.None && _failedAction == OfferedAction;
        var key = IsTransferring ? $"scene{_runningAction}Running"
            : hasFailed ? $"scene{state}Failed"
            : state == SyncState.NotSyncable && IsReceived ? "sceneReceived"
            : $"scene{state}";
        _statusLabel.SetBinding(nameof(Label.Text), new LocalizedString(Table, key));
        _statusLabel.SetClass("scene-box__status--failed", hasFailed);
    }

    private async Task TransferAsync()
    {
        var action = OfferedAction;
        if (action == SyncAction.None)
        {
            return;
        }

        _runningAction = action;
        _syncStateVersion++;
        SetSyncState(SyncState.Transferring);
        var isComplete = false;
        try
        {
            isComplete = await (action == SyncAction.Upload
                ? UploadAsync()
                : Manager.DownloadAssetGroupAsync(_portalGroup!));
            if (!isComplete)
            {
                Log.Warning($"The {action} of the group of scene {SceneAssetGuid} did not complete.");
            }
        }
        finally
        {
            (_runningAction, _failedAction) = (SyncAction.None, isComplete ? SyncAction.None : action);
            ShowStoredProgress();
            _transferFinished?.Invoke();
        }
    }

    private Task<bool> UploadAsync()
    {
        ShowProgress(done: 0, total: 1);
        _transferProgress.IsDisplayed = true;
        return Manager.UploadAssetGroupAsync(
            _localGroup!.Id, new Progress<AssetGroupTransferProgress>(ShowUploadProgress));
    }

    private void OnAssetStored(Guid guid)
    {
        if (_assetsNotStored.Remove(guid))
        {
            OnContentStored();
        }
    }

    private void OnBlobStored(byte[] hash)
    {
        if (_blobsNotStored.Remove(BlobHash.ToHex(hash)))
        {
            OnContentStored();
        }
    }

    private void OnContentStored()
    {
        ShowStoredProgress();
        if (NotStoredCount == 0 && !IsTransferring)
        {
            ShowSyncStateAsync().PrintExceptionsOnFaulted();
        }
    }

    private void ShowUploadProgress(AssetGroupTransferProgress progress)
    {
        if (_runningAction == SyncAction.Upload)
        {
            ShowProgress(progress.Transferred + progress.Failed, progress.Total);
        }
    }

    private void ShowStoredProgress()
    {
        if (_runningAction != SyncAction.Upload)
        {
            _transferProgress.IsDisplayed = NotStoredCount > 0;
            ShowProgress(_contentCount - NotStoredCount, _contentCount);
        }
    }

    private void ShowProgress(int done, int total)
    {
        _transferProgress.HighValue = Math.Max(total, 1);
        _transferProgress.SetValueWithoutNotify(done);
    }
}
