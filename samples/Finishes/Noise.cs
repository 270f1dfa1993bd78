namespace Samples;

/// <summary>Randomness that depends on the place alone, so that every build paints the same.</summary>
internal static class Noise
{
    /// <summary>A number from 0 to 1 for each cell of a lattice.</summary>
    public static float Cell(int x, int y = 0, int z = 0)
    {
        var hash = (uint)x * 0x8DA6B343 + (uint)y * 0xD8163841 + (uint)z * 0xCB1AB31F + 0x9E3779B9;
        hash = (hash ^ hash >> 16) * 0x7FEB352D;
        hash = (hash ^ hash >> 15) * 0x846CA68B;
        return (hash >> 8) / (float)(1 << 24);
    }

    /// <summary>Smooth noise from -1 to 1, with features one unit apart.</summary>
    public static float Smooth(Vector3 point)
    {
        var corner = Vector3.Round(point, MidpointRounding.ToNegativeInfinity);
        var within = point - corner;
        var eased = within * within * (new Vector3(3) - 2 * within);
        var (x, y, z) = ((int)corner.X, (int)corner.Y, (int)corner.Z);
        return 2 * float.Lerp(Layer(z), Layer(z + 1), eased.Z) - 1;

        float Layer(int k) => float.Lerp(
            float.Lerp(Cell(x, y, k), Cell(x + 1, y, k), eased.X),
            float.Lerp(Cell(x, y + 1, k), Cell(x + 1, y + 1, k), eased.X),
            eased.Y);
    }

    /// <summary>A direction, of a series that covers the sphere evenly from the top down.</summary>
    public static Vector3 OnSphere(int index, int count)
    {
        const float GoldenAngle = 2.3999631f;
        var y = 1 - (2 * index + 1f) / count;
        var (sin, cos) = MathF.SinCos(index * GoldenAngle);
        return new Vector3(cos, 0, sin) * MathF.Sqrt(1 - y * y) + new Vector3(0, y, 0);
    }
}
