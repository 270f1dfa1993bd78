namespace Samples;

/// <summary>The parts that become one mesh. Lengths are metres and angles degrees; furniture faces -z.</summary>
internal sealed class Model(string name)
{
    private const int RodSegments = 8;

    public string Name => name;

    /// <summary>Whether the generator lights it where it stands. What can be moved is left to the import.</summary>
    public bool IsBuiltIn { get; init; }

    public List<Part> Parts { get; } = [];

    /// <summary>The boxes by which it shades itself and its surroundings, if it is built in.</summary>
    public List<Bounds> Solids { get; } = [];

    /// <summary>Starts a part, whose shape the caller adds to the result.</summary>
    public MeshBuilder Add(Finish finish, Vector3 position = default, Vector3 angles = default) =>
        Add(finish, position, Quaternion.Euler(angles));

    /// <summary>A box between two corners, with rounded edges if it has a radius.</summary>
    public void Box(Finish finish, Vector3 from, Vector3 to, float radius = 0)
    {
        const float SmallRadius = 0.02f;
        var (shape, size) = (Add(finish, (from + to) / 2), Vector3.Abs(to - from));
        _ = radius > 0 ? shape.RoundedBox(size, radius, radius < SmallRadius ? 1 : 2) : shape.Box(size);
    }

    /// <summary>A box that is large enough to shade what is near it.</summary>
    public void Block(Finish finish, Vector3 from, Vector3 to, float radius = 0)
    {
        Box(finish, from, to, radius);
        Solids.Add(Bounds.Around([from, to]));
    }

    /// <summary>A round bar, which tapers if it has a second radius.</summary>
    public void Rod(Finish finish, Vector3 from, Vector3 to, float radius, float? endRadius = null) =>
        Add(finish, (from + to) / 2, Quaternion.FromTo(Vector3.Up, to - from))
            .Cone(radius, endRadius ?? radius, Vector3.Distance(from, to), RodSegments);

    private MeshBuilder Add(Finish finish, Vector3 position, Quaternion rotation)
    {
        Parts.Add(new Part(finish, Matrix4x4.Compose(position, rotation, Vector3.One), new MeshBuilder()));
        return Parts[^1].Shape;
    }
}
