namespace Engine.Graphics;

/// <summary>The name of a shader property as a number. A string converts to one; hot paths keep the result.</summary>
public readonly record struct PropertyId
{
    private static readonly Lock Gate = new();
    private static readonly List<string> Names = [""];
    private static readonly Dictionary<string, int> Numbers = new() { [""] = 0 };

    public PropertyId(string name)
    {
        lock (Gate)
        {
            if (!Numbers.TryGetValue(name, out var number))
            {
                Numbers.Add(name, number = Names.Count);
                Names.Add(name);
            }

            Value = number;
        }
    }

    internal int Value { get; }

    public string Name
    {
        get
        {
            lock (Gate)
            {
                return Names[Value];
            }
        }
    }

    public static implicit operator PropertyId(string name) => new(name);

    public override string ToString() => Name;
}
