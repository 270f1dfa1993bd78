using Engine;

namespace Runtime.Player;

/// <summary>The pointer that drags a placeable into the world.</summary>
public interface IPlacementPointer
{
    bool IsHeld { get; }

    float RotateInput { get; }

    /// <summary>False while the pointer has no ray.</summary>
    bool TryGetRay(out Ray ray);
}
