namespace Engine.Physics;

/// <summary>Which layers collide with which, in every scene. At first all do.</summary>
public static class CollisionMatrix
{
    private static readonly LayerMask[] Ignored = new LayerMask[LayerMask.LayerCount];

    static CollisionMatrix() => FrameLoop.Resetting += () => Array.Clear(Ignored);

    public static void Ignore(int layer, int otherLayer)
    {
        Ignored[layer] |= LayerMask.Of(otherLayer);
        Ignored[otherLayer] |= LayerMask.Of(layer);
    }

    /// <summary>The layers that this one collides with.</summary>
    public static LayerMask MaskOf(int layer) => ~Ignored[layer];
}
