using Engine.Physics;

namespace Engine.Xr;

/// <summary>An interactor that points at things from afar.</summary>
public interface IRayProvider
{
    Transform RayOrigin { get; }

    /// <summary>Where the ray hits, or else where it runs out.</summary>
    Vector3 RayEndPoint { get; }

    /// <summary>False while the hand rests, touches something or gives way to another interactor.</summary>
    bool IsRayActive { get; }

    /// <summary>The course of the ray, from its origin to its end point.</summary>
    ReadOnlySpan<Vector3> RayPoints { get; }

    /// <summary>What the ray hits in this frame, whether that is an interactable or not.</summary>
    bool TryGetHit(out RaycastHit hit);
}
