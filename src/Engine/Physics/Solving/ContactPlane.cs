namespace Engine.Physics;

/// <summary>A plane that touches an obstacle and has the moving shape on its other side.</summary>
internal readonly record struct ContactPlane(Obstacle Obstacle, Separation Separation)
{
    /// <summary>Surfaces that differ by less than this count as level with one another.</summary>
    public const float Slop = 0.001f;

    // A searched normal is only so exact, which tells at the far end of a large neighbour.
    private const float SlopPerMetre = 0.001f;

    public float HeightOf(Vector3 point) => Vector3.Dot(point - Separation.Point, Separation.Normal);

    /// <summary>Whether nothing can reach the other obstacle without crossing this plane.</summary>
    public bool Hides(in Obstacle other)
    {
        if (other.Body != Obstacle.Body)
        {
            return false;
        }

        var top = other.Shape.Support(Separation.Normal);
        return HeightOf(top) <= Slop + SlopPerMetre * Vector3.Distance(top, Separation.Point);
    }
}
