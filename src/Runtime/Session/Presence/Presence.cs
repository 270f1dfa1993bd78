using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Engine.Xr;

namespace Runtime.Alignment;

/// <summary>
/// Shows and hides the virtual world; hidden, it can be neither seen nor touched. It starts hidden, and is hidden
/// again for a user who puts the headset back on, so that they first see where they really are.
/// </summary>
public sealed class Presence : Component
{
    private LayerMask _defaultCameraLayerMask;
    private LayerMask[] _defaultInteractorLayerMasks = [];
    private bool _headsetRemoved;

    /// <summary>Raised after every change, with whether the world is now shown.</summary>
    public event Action<bool>? VirtualWorldVisibilityChanged;

    /// <summary>Null where there is no user, as on a dedicated server.</summary>
    public static Presence? Instance { get; private set; }

    public required InputAction UserPresenceAction { get; init; }

    public required InputAction ToggleAction { get; init; }

    public required Camera Camera { get; init; }

    public required IReadOnlyList<InteractionCaster> Casters { get; init; }

    /// <summary>What the camera still draws while the world is hidden.</summary>
    public required LayerMask CameraLayerMask { get; init; }

    /// <summary>What a hand can still reach while the world is hidden.</summary>
    public required LayerMask CasterNearLayerMask { get; init; }

    /// <summary>What a ray can still hit while the world is hidden.</summary>
    public required LayerMask CasterFarLayerMask { get; init; }

    public bool IsShown { get; private set; } = true;

    /// <summary>Returns false if it was shown already.</summary>
    public bool ShowVirtualWorld() => SetShown(true);

    /// <summary>Returns false if it was hidden already.</summary>
    public bool HideVirtualWorld() => SetShown(false);

    protected override void OnAwake()
    {
        Instance = this;
        _defaultCameraLayerMask = Camera.CullingMask;
        _defaultInteractorLayerMasks = [.. Casters.Select(caster => caster.Mask)];

        UserPresenceAction.Started += OnHeadsetPutOn;
        UserPresenceAction.Cancelled += OnHeadsetTakenOff;
        ToggleAction.Performed += Toggle;
        UserPresenceAction.Enable();
        ToggleAction.Enable();
        HideVirtualWorld();
    }

    protected override void OnDestroy()
    {
        UserPresenceAction.Started -= OnHeadsetPutOn;
        UserPresenceAction.Cancelled -= OnHeadsetTakenOff;
        ToggleAction.Performed -= Toggle;
        Instance = Instance == this ? null : Instance;
    }

    private bool SetShown(bool isShown)
    {
        if (isShown == IsShown)
        {
            return false;
        }

        Camera.CullingMask = isShown ? _defaultCameraLayerMask : CameraLayerMask;
        for (var i = 0; i < Casters.Count; i++)
        {
            Casters[i].Mask = Casters[i] switch
            {
                SphereCaster when !isShown => CasterNearLayerMask,
                CurveCaster when !isShown => CasterFarLayerMask,
                _ => _defaultInteractorLayerMasks[i],
            };
        }

        IsShown = isShown;
        Callbacks.InvokeEach(VirtualWorldVisibilityChanged, isShown);
        return true;
    }

    private void Toggle() => SetShown(!IsShown);

    private void OnHeadsetTakenOff() => _headsetRemoved = true;

    private void OnHeadsetPutOn()
    {
        if (_headsetRemoved)
        {
            _headsetRemoved = false;
            HideVirtualWorld();
        }
    }
}
