using Engine;
using Engine.Physics;
using Runtime;

namespace Content;

/// <summary>Which layers pass through which.</summary>
public static class CollisionRules
{
    public static void Apply()
    {
        // Menus are only pointed at, and an object that is being pictured is not really in the room.
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            CollisionMatrix.Ignore(Layers.UI, layer);
            CollisionMatrix.Ignore(Layers.XRay, layer);
        }
    }
}
