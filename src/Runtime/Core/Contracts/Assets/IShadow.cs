namespace Runtime.Interfaces;

/// <summary>The ground-shadow plane under a placeable.</summary>
public interface IShadow
{
    /// <summary>Sets the shadow up for an object of that size; false when the object has none.</summary>
    bool FindRenderer(Vector3 size);
}
