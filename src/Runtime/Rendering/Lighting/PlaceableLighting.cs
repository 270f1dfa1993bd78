using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Rendering.Harmonics;
using Runtime.Utils;

namespace Runtime.Rendering;

/// <summary>
/// Lights a placed object by its surroundings, anew whenever it is put down. Each client works the light out for
/// itself, until the one elected client has shared its own.
/// </summary>
public sealed partial class PlaceableLighting : NetworkComponent, INotifyAssetDataApplied
{
    private const double ProbePatienceSeconds = 5;

    private readonly Replicated<NetworkSphericalHarmonicsL2> _networkSh = new();
    private readonly Replicated<RenderRequest> _request = new();

    private readonly LightingFade _fade = new();
    private readonly List<PlaceableLighting> _nested = [];
    private bool _hasCollectedRenderers;
    private bool _hasAskedForFirstLight;
    private RenderRequest _localRequest;
    private uint _requestCounter;

    /// <summary>Whether this client lights for everyone: the one with the lowest id that renders cube maps.</summary>
    public bool IsElectedRenderer => !NetworkedUserData.LocalBasicPlaceableLighting && !IsOutranked(LocalClientId);

    /// <summary>The light that the object shows now.</summary>
    public EngineSphericalHarmonicsL2 Lighting => _fade.Current;

    private bool IsAnswered => IsSpawned && _networkSh.Value.Answers(_localRequest);

    private bool IsAtRest => !_hasCollectedRenderers || (_hasAskedForFirstLight && !_fade.IsRunning);

    public void OnAssetDataApplied()
    {
        _fade.Renderers.Clear();
        _nested.Clear();
        Collect(SceneObject);
        _hasCollectedRenderers = true;
    }

    /// <summary>Has the object, and those that stand on it, lit for where they are now.</summary>
    public void Moved()
    {
        if (IsSpawned)
        {
            _localRequest = CreateRequest();
            SendRequestRenderRpc(_localRequest);
        }

        Enqueue(isTouched: true);
        foreach (var nested in _nested)
        {
            if (nested is { IsDestroyed: false, IsActiveAndEnabled: true })
            {
                nested.Moved();
            }
        }
    }

    /// <summary>Shares an answer, if it is to the present request and comes from the elected client.</summary>
    [RemoteCall(0x5740A5DB, To = Recipients.Server, From = Senders.Everyone)]
    public void SubmitSphericalHarmonicsRpc(NetworkSphericalHarmonicsL2 answer, CallContext call)
    {
        // A value that is not finite never gets here: the reader refuses the whole message.
        if (answer.Request == _request.Value && CapableClients().Contains(call.Sender) && !IsOutranked(call.Sender))
        {
            _networkSh.Value = answer;
        }
    }

    protected override void OnAwake()
    {
        IClickable.SelectionChanged += OnSelectionChanged;
        SceneObject.Find<Interactable>()?.LastSelectExited += _ => OnPutDown();
    }

    protected override void OnStart()
    {
        // The copies that an import pictures and bakes stand in scenes of their own.
        if (SceneObject.Scene == Scene.Main && !Application.IsDedicatedServer)
        {
            AskForFirstLightAsync().PrintExceptionsOnFaulted();
        }
    }

    protected override void OnUpdate() => _fade.Advance(Clock.DeltaTime);

    protected override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            _request.Value = CreateRequest();
        }

        _localRequest = _request.Value;
        _networkSh.Changed += OnAnswerChanged;
        _request.Changed += OnRequestChanged;
        TryApplyAnswer();
    }

    protected override void OnNetworkDespawn()
    {
        _networkSh.Changed -= OnAnswerChanged;
        _request.Changed -= OnRequestChanged;
    }

    protected override void OnDestroy() => IClickable.SelectionChanged -= OnSelectionChanged;

    private static IEnumerable<ulong> CapableClients() => NetworkedUserData.NetworkedUserDatas
        .Where(user => !user.BasicPlaceableLighting.Value)
        .Select(user => user.OwnerClientId);

    private static bool IsOutranked(ulong clientId) => CapableClients().Any(other => other < clientId);

    [RemoteCall(0x500BB5E2, To = Recipients.Server, From = Senders.Everyone)]
    private void RequestRenderRpc(RenderRequest request, CallContext call)
    {
        if (request.ClientId == (uint)call.Sender)
        {
            _request.Value = request;
        }
    }

    private RenderRequest CreateRequest() => new((uint)LocalClientId, ++_requestCounter);

    private void Collect(SceneObject node)
    {
        _fade.Renderers.AddRange(node.FindAll<Renderer>());
        foreach (var child in node.Transform.Children)
        {
            if (child.SceneObject.Find<PlaceableLighting>() is { } nested)
            {
                _nested.Add(nested);
            }
            else
            {
                Collect(child.SceneObject);
            }
        }
    }

    // The surroundings have to be complete, and it should be known whether they can be drawn into a cube.
    private async Task AskForFirstLightAsync()
    {
        var deadline = Clock.RealTime + ProbePatienceSeconds;
        await Wait.Until(
            () => !Disabled
                && _hasCollectedRenderers
                && IAssetManager.Instance is not { IsLoadingSpawnedAssets: true }
                && (!RenderingCapabilities.BaseCapabilitiesSupported
                    || RenderingCapabilities.ProbeCompleted
                    || Clock.RealTime >= deadline),
            DestroyToken);

        _hasAskedForFirstLight = true;
        if (!TryApplyAnswer())
        {
            Enqueue(isTouched: false);
        }
    }

    private void OnSelectionChanged(IClickable? previous, IClickable? current)
    {
        if (previous?.OwnerComponent.SceneObject == SceneObject)
        {
            OnPutDown();
        }
    }

    // Being destroyed ends a selection too.
    private void OnPutDown()
    {
        if (!SceneObject.IsBeingDestroyed)
        {
            Moved();
        }
    }

    private void OnAnswerChanged(NetworkSphericalHarmonicsL2 previous, NetworkSphericalHarmonicsL2 current) =>
        TryApplyAnswer();

    private void OnRequestChanged(RenderRequest previous, RenderRequest current)
    {
        var isOwnAndOutdated = current.ClientId == LocalClientId && _requestCounter > current.Counter;
        if (!IsClient || current == _localRequest || isOwnAndOutdated)
        {
            return;
        }

        _localRequest = current;
        if (!TryApplyAnswer())
        {
            Enqueue(isTouched: true);
        }
    }

    private bool TryApplyAnswer()
    {
        if (IsClient && IsAnswered)
        {
            Apply(_networkSh.Value.Value);
        }

        return IsAnswered;
    }

    private void Apply(EngineSphericalHarmonicsL2 lighting)
    {
        if (_hasCollectedRenderers && IsActiveAndEnabled)
        {
            _fade.Start(lighting);
        }
    }
}
