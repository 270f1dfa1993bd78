namespace Engine.Graphics;

/// <summary>Values of shader properties, by name. A property that has none reads as zero or null.</summary>
public sealed class PropertyBlock
{
    private readonly OrderedDictionary<int, (PropertyId Id, PropertyValue Value)> _values = [];

    internal bool IsEmpty => _values.Count == 0;

    internal int Count => _values.Count;

    /// <summary>Changes whenever a texture slot is filled or emptied, which calls for another variant.</summary>
    internal int TextureVersion { get; private set; }

    public bool Has(PropertyId id) => _values.ContainsKey(id.Value);

    /// <summary>Whether both give the same properties the same values, and the same textures and buffers.</summary>
    public bool HasSameValues(PropertyBlock other) =>
        _values.Count == other._values.Count
        && _values.All(pair => other._values.TryGetValue(pair.Key, out var theirs) && theirs.Value == pair.Value.Value);

    /// <summary>The properties of one kind, in the order in which they first got a value.</summary>
    public IEnumerable<PropertyId> List(PropertyKind kind) =>
        _values.Values.Where(entry => entry.Value.Kind == kind).Select(entry => entry.Id);

    public float GetFloat(PropertyId id) => Get(id).Vector.X;

    public Vector4 GetVector(PropertyId id) => Get(id).Vector;

    public Color GetColor(PropertyId id) => (Color)GetVector(id);

    public Texture? GetTexture(PropertyId id) =>
        Get(id).Reference is Texture { IsDestroyed: false } texture ? texture : null;

    public void SetFloat(PropertyId id, float value) => Set(id, new(PropertyKind.Float, new Vector4(value)));

    public void SetInt(PropertyId id, int value) => Set(id, new(PropertyKind.Int, Vector4.Create(value, 0, 0, 0)));

    /// <summary>A property that is a colour stays one.</summary>
    public void SetVector(PropertyId id, Vector4 value) =>
        Set(id, new(PropertyKind.Vector, value, IsColor: Get(id).IsColor));

    public void SetColor(PropertyId id, Color value) => Set(id, new(PropertyKind.Vector, value, IsColor: true));

    public void SetMatrix(PropertyId id, Matrix4x4 value) => Set(id, new(PropertyKind.Matrix, Reference: value));

    public void SetTexture(PropertyId id, Texture? value)
    {
        var staysFilled = GetTexture(id) is not null && value is { IsDestroyed: false };
        TextureVersion += staysFilled || Get(id).Reference == value ? 0 : 1;
        Set(id, new(PropertyKind.Texture, Reference: value));
    }

    public void SetBuffer(PropertyId id, ComputeBuffer? value) => Set(id, new(PropertyKind.Buffer, Reference: value));

    /// <summary>Takes the property out, so that it reads as it would had it never been set.</summary>
    public void Remove(PropertyId id)
    {
        if (TryGet(id, out var value) && _values.Remove(id.Value) && value.Kind == PropertyKind.Texture)
        {
            TextureVersion++;
        }
    }

    public void Clear()
    {
        _values.Clear();
        TextureVersion++;
    }

    /// <summary>Takes over every value of the other block and keeps the rest.</summary>
    public void CopyFrom(PropertyBlock other)
    {
        foreach (var (id, value) in other._values.Values)
        {
            Set(id, value);
        }

        TextureVersion++;
    }

    /// <summary>The property that got its first value after as many others had theirs.</summary>
    internal PropertyId IdAt(int index) => _values.GetAt(index).Value.Id;

    /// <summary>Whether the other block sets the same properties as this one, first set in the same order.</summary>
    internal bool SetsTheSameAs(PropertyBlock other)
    {
        if (other.Count != Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (IdAt(i) != other.IdAt(i))
            {
                return false;
            }
        }

        return true;
    }

    internal bool TryGet(PropertyId id, out PropertyValue value)
    {
        var isThere = _values.TryGetValue(id.Value, out var entry);
        value = entry.Value;
        return isThere;
    }

    private PropertyValue Get(PropertyId id) => TryGet(id, out var value) ? value : default;

    private void Set(PropertyId id, PropertyValue value) => _values[id.Value] = (id, value);
}
