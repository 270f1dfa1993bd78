using Engine;
using Engine.Physics;
using Runtime;

namespace Content;

/// <summary>Which layers pass through which.</summary>
public static class CollisionRules
{
    public static void Apply()
    {
        // Menus are only pointed at, and neither the user nor an object that is being pictured is really in the room.
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            CollisionMatrix.Ignore(Layers.UI, layer);
            CollisionMatrix.Ignore(Layers.XRay, layer);
            CollisionMatrix.Ignore(Layers.Rig, layer);
            CollisionMatrix.Ignore(Layers.Handle, layer);
        }
    }
}
