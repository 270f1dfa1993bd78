namespace Engine.UI;

/// <summary>The pace of a transition: a cubic Bézier curve from (0, 0) to (1, 1) with two control points.</summary>
internal readonly record struct Easing(float X1, float Y1, float X2, float Y2)
{
    private const int Bisections = 16;

    public static Easing Ease => new(0.25f, 0.1f, 0.25f, 1);

    public float Evaluate(float time)
    {
        var (low, high) = (0f, 1f);
        for (var i = 0; i < Bisections; i++)
        {
            var middle = (low + high) / 2;
            (low, high) = Curve(X1, X2, middle) < time ? (middle, high) : (low, middle);
        }

        return Curve(Y1, Y2, (low + high) / 2);
    }

    private static float Curve(float first, float second, float t) =>
        3 * (1 - t) * t * ((1 - t) * first + t * second) + t * t * t;
}
