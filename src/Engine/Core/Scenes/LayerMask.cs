/*
 * Keeps layer n as bit n of an immutable uint, so sets combine and are tested with plain bitwise
 * operations.
 */
namespace Engine;

/// <summary>A set of the 32 layers, one bit each.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public const int LayerCount = 32;

    public static LayerMask All => new(uint.MaxValue);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);

    public static LayerMask operator ~(LayerMask mask) => new(~mask.Bits);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var bits = 0u;
        foreach (var layer in layers)
        {
            // Layers 0 and 3 give 0b1001. The shift uses only the count's low five bits, so 33
            // would act as 1.
            bits |= 1u << layer;
        }

        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & (1u << layer)) != 0;

    /// <summary>
    /// An empty mask overlaps nothing, not even itself.
    /// </summary>
    public bool Overlaps(LayerMask other) => (Bits & other.Bits) != 0;
}
