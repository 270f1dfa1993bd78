using Engine.Physics;

namespace Engine.Xr;

/// <summary>A fingertip, which activates a menu for as long as it is pushed through it from the front.</summary>
public sealed class PokeInteractor : Interactor
{
    /// <summary>How close, in metres of the real room, the fingertip must come to hover.</summary>
    internal const float HoverDistance = 0.06f;

    // A finger that has gone further than this through a menu has left it.
    private const float Depth = 0.12f;

    // A trembling finger on the surface must not click again and again.
    private const float ReleaseDistance = 0.005f;

    private float _gap;
    private bool _isArmed;

    public LayerMask Mask { get; set; } = LayerMask.All;

    private protected override Interactable? FindTarget()
    {
        var scale = Transform.WorldScale.X;
        var finger = new Ray(Transform.Position - Transform.Forward * (Depth * scale), Transform.Forward);
        if (Tracking == HandTracking.Full
            && PhysicsQuery.Raycast(finger, out var hit, (Depth + HoverDistance) * scale, Mask)
            && TargetOf(hit.Collider) is { IsMenu: true } menu)
        {
            _gap = hit.Distance / scale - Depth;
            _isArmed &= menu == Hovered;
            return menu;
        }

        _gap = float.PositiveInfinity;
        return null;
    }

    private protected override void EndInteractions()
    {
        if (_gap > ReleaseDistance)
        {
            EndActivation();
        }
    }

    private protected override void BeginInteractions()
    {
        if (_isArmed && _gap <= 0)
        {
            BeginActivation();
        }

        _isArmed = _gap > 0 && !IsBusy;
    }
}
