using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>
/// Knows which document its object shows, and applies it: on every peer once the server has set the GUID, or at once
/// on an object that is not spawned.
/// </summary>
public sealed partial class ObjectAssetLoader : NetworkComponent
{
    private static readonly ActivitySource Tracer = new(typeof(ObjectAssetLoader).FullName!);

    private readonly Replicated<Guid> _assetGuid = new();
    private readonly ReplicatedList<NetworkReference<ObjectAssetLoader>> _subObjectLoaders = new();
    private readonly Replicated<bool> _serverIsDoneSpawningSubobjects = new();

    // Without this, clients would wait for ever for sub-objects that the server could not make.
    private readonly Replicated<bool> _serverFailedToSpawnSubobjects = new();

    private SerializedObjectAsset? _cachedAsset;
    private TaskCompletionSource<bool> _outcome = NewOutcome();

    /// <summary>Raised after the object's <see cref="INotifyAssetDataApplied"/> components have been told.</summary>
    public event Action? OnAssetDataApplied;

    public event Action? OnDespawnOnServer;

    /// <summary>Setting it starts the apply; on a spawned object only the server may.</summary>
    public Guid AssetGuid
    {
        get => _assetGuid.Value;
        set
        {
            _assetGuid.Value = value;
            if (!IsSpawned)
            {
                OnAssetGuidChanged(Guid.Empty, value);
            }
        }
    }

    public bool IsAssetDataApplied { get; set; }

    /// <summary>True once the apply has ended without success, or the object was destroyed before it did.</summary>
    public bool HasApplyFailed => _outcome.Task is { IsCompleted: true, Result: false };

    /// <summary>Sets the GUID for a caller that holds the document already, which saves fetching it again.</summary>
    public void SetAsset(SerializedObjectAsset asset)
    {
        _cachedAsset = asset;
        AssetGuid = asset.Guid;
    }

    /// <summary>Ends however the apply does: true when the data is applied, false on failure or destruction.</summary>
    public Task<bool> WaitForApplyAsync() => _outcome.Task;

    /// <summary>On the server: makes every peer's apply wait for the sub-object, unless that is despawned.</summary>
    public void AddSubObjectLoader(ObjectAssetLoader subObjectLoader)
    {
        var reference = new NetworkReference<ObjectAssetLoader>(subObjectLoader);
        _subObjectLoaders.Add(reference);
        subObjectLoader.OnDespawnOnServer += () =>
        {
            if (!SceneObject.IsBeingDestroyed)
            {
                _subObjectLoaders.Remove(reference);
            }
        };
    }

    public void MarkAsServerDoneSpawningSubobjects() => _serverIsDoneSpawningSubobjects.Value = true;

    public bool CheckAllSubObjectDataApplied() =>
        _serverIsDoneSpawningSubobjects.Value && AllSubObjects(static loader => loader.IsAssetDataApplied);

    /// <summary>Whether this object, or one that it is a part of, shows the document.</summary>
    internal bool IsWithinAsset(Guid guid) =>
        AssetGuid == guid || (SceneObject.Parent?.FindInParents<ObjectAssetLoader>()?.IsWithinAsset(guid) ?? false);

    internal async Task WaitForSubObjectsAsync()
    {
        await Wait.Until(
            () => (_serverIsDoneSpawningSubobjects.Value || _serverFailedToSpawnSubobjects.Value)
                && AllSubObjects(static loader => loader.IsAssetDataApplied || loader.HasApplyFailed),
            DestroyToken);
        if (!CheckAllSubObjectDataApplied())
        {
            throw new InvalidDataException($"A sub-object of '{Name}' could not be applied.");
        }
    }

    protected override void OnNetworkSpawn()
    {
        OnAssetGuidChanged(Guid.Empty, AssetGuid);
        _assetGuid.Changed += OnAssetGuidChanged;
    }

    protected override void OnNetworkDespawn()
    {
        _assetGuid.Changed -= OnAssetGuidChanged;
        if (IsServer)
        {
            OnDespawnOnServer?.Invoke();
        }
    }

    protected override void OnDestroy() => _outcome.TrySetResult(false);

    private static TaskCompletionSource<bool> NewOutcome() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    // One that has not reached this peer yet passes no test.
    private bool AllSubObjects(Predicate<ObjectAssetLoader> test)
    {
        foreach (var reference in _subObjectLoaders)
        {
            if (!reference.TryResolve(out var loader) || !test(loader))
            {
                return false;
            }
        }

        return true;
    }

    private void OnAssetGuidChanged(Guid previous, Guid current)
    {
        if (previous != current)
        {
            OnAssetGuidSetAsync(current).PrintExceptionsOnFaulted();
        }
    }

    private async Task OnAssetGuidSetAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        if (_outcome.Task.IsCompleted)
        {
            _outcome = NewOutcome();
        }

        var outcome = _outcome;
        var isApplied = await TryApplyAsync(guid) && !SceneObject.IsBeingDestroyed;
        outcome.TrySetResult(isApplied);
        if (isApplied)
        {
            IsAssetDataApplied = true;

            // What it draws now was prepared by its first frame; what it comes to draw later, under lamps that reach
            // it or are switched on, in the sun's shadow, is prepared in the frames that follow.
            RenderPipeline.WarmUp(SceneObject);
            foreach (var listener in SceneObject.FindAll<INotifyAssetDataApplied>())
            {
                Callbacks.Invoke(listener.OnAssetDataApplied);
            }

            OnAssetDataApplied?.Invoke();
        }
        else if (IsServer && !_serverIsDoneSpawningSubobjects.Value)
        {
            _serverFailedToSpawnSubobjects.Value = true;
        }
    }

    private async Task<bool> TryApplyAsync(Guid guid)
    {
        AssetManager.WaitingObjects++;
        try
        {
            if (await GetDocumentAsync(guid) is not SerializedObjectAsset document)
            {
                Log.Error($"No object asset with guid {guid} could be loaded.");
                return false;
            }

            var method = IsServer ? InstantiateMethod.Server : InstantiateMethod.Client;
            await document.ApplyDataToAsync(SceneObject, IsSpawned ? method : InstantiateMethod.Local);
            return true;
        }
        catch (Exception) when (SceneObject.IsBeingDestroyed)
        {
            // Nobody is left to care that the object is incomplete.
            return false;
        }
        catch (OperationCanceledException)
        {
            Log.Error($"Asset {guid} could not be loaded: the peer that held its data has left.");
            return false;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, this);
            return false;
        }
        finally
        {
            AssetManager.WaitingObjects--;
        }
    }

    private async Task<ISerializedAsset?> GetDocumentAsync(Guid guid)
    {
        await Wait.Until(static () => IAssetManager.Instance is not null, DestroyToken);
        (var handedOver, _cachedAsset) = (_cachedAsset, null);
        var document = handedOver?.Guid == guid
            ? handedOver
            : await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid);
        DestroyToken.ThrowIfCancellationRequested();
        return document;
    }
}
