namespace Samples;

/// <summary>An object in the model's tree. Its name tells the import what it is.</summary>
internal sealed record Node(string Name, Vector3 Position = default, Vector3 Angles = default)
{
    public Model? Model { get; init; }

    /// <summary>The colour of a lamp that shines from here, and its intensity in candela.</summary>
    public (Color Color, float Intensity)? Lamp { get; init; }

    public IReadOnlyList<Node> Children { get; init; } = [];

    public Matrix4x4 ToParent => Matrix4x4.Compose(Position, Quaternion.Euler(Angles), Vector3.One);

    /// <summary>A node that shows a model and bears its name.</summary>
    public static Node Of(Model model, Vector3 position = default, Vector3 angles = default) =>
        new(model.Name, position, angles) { Model = model };

    /// <summary>This node and all below it, each with its place in the space that this one's parent has.</summary>
    public IEnumerable<(Node Node, Matrix4x4 ToWorld)> Flatten() =>
        Children.SelectMany(child => child.Flatten())
            .Select(each => (each.Node, each.ToWorld * ToParent))
            .Prepend((this, ToParent));
}
