namespace Content;

/// <summary>How a human figure is built and dressed. Colours are RGB, widths shares of the man's.</summary>
/// <param name="Name">Stored documents and the names of imported objects refer to it.</param>
internal sealed record Figure(string Name, float Height, uint Top, uint Trousers, uint Shoes, uint Hair)
{
    public static Figure Woman { get; } =
        new("Woman", Height: 1.71f, Top: 0xC8694E, Trousers: 0x3F4654, Shoes: 0xE9E4DA, Hair: 0x5A3E30)
        {
            Shoulders = 0.87f,
            Waist = 0.82f,
            Hips = 1.03f,
            Limbs = 0.86f,
            Bust = 0.018f,
            HasBun = true,
        };

    public static Figure Man { get; } =
        new("Man", Height: 1.8f, Top: 0x5F8299, Trousers: 0xA39A88, Shoes: 0x4A3B32, Hair: 0x3A332F);

    public static Figure Builder { get; } =
        new("Builder", Height: 1.76f, Top: 0x59616B, Trousers: 0x3C4A60, Shoes: 0x6B5035, Hair: 0x77706A)
        {
            Shoulders = 1.03f,
            Waist = 1.1f,
            Hips = 1.05f,
            Limbs = 1.06f,
            WearsSafetyGear = true,
        };

    public float Shoulders { get; init; } = 1;

    public float Waist { get; init; } = 1;

    public float Hips { get; init; } = 1;

    public float Limbs { get; init; } = 1;

    /// <summary>How far the chest stands out, in metres.</summary>
    public float Bust { get; init; }

    public bool HasBun { get; init; }

    public bool WearsSafetyGear { get; init; }
}
