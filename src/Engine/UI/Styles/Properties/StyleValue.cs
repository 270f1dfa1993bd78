/*
 * Packs any property value into four floats, a kind and an optional object. The implicit
 * conversions choose the kind from the source type, and the accessors unpack without checking it,
 * so a reader must know what the property holds. For a transition, CanBlendTo has to be asked
 * before BlendTo.
 */
namespace Engine.UI;

/// <summary>The value of any style property, in one shape so that cascade and transitions treat all alike.</summary>
internal readonly record struct StyleValue(Vector4 Numbers, StyleValueKind Kind, object? Reference = null)
{
    public static StyleValue Inherit => new(default, StyleValueKind.Inherit);

    public static StyleValue CurrentColor => new(default, StyleValueKind.CurrentColor);

    public float Number => Numbers.X;

    public int Keyword => (int)Numbers.X;

    public Vector2 Vector => new(Numbers.X, Numbers.Y);

    public Color Color => (Color)Numbers;

    public Length Length => new(Numbers.X, (LengthUnit)Numbers.Y);

    public static implicit operator StyleValue(float number) =>
        new(new Vector4(number, 0, 0, 0), StyleValueKind.Numbers);

    /// <summary>
    /// An int is a keyword and does not blend, unlike the float above: 1 and 1f make different
    /// values.
    /// </summary>
    public static implicit operator StyleValue(int keyword) =>
        new(new Vector4(keyword, 0, 0, 0), StyleValueKind.Discrete);

    public static implicit operator StyleValue(Vector2 vector) =>
        new(new Vector4(vector, 0, 0), StyleValueKind.Numbers);

    public static implicit operator StyleValue(Color color) => new(color, StyleValueKind.Color);

    public static implicit operator StyleValue(Length length) =>
        new(new Vector4(length.Value, (int)length.Unit, 0, 0), StyleValueKind.Length);

    /// <summary>
    /// Equality compares the reference with Equals, so two arrays with the same content count as
    /// different.
    /// </summary>
    public static StyleValue Of(object? reference) => new(default, StyleValueKind.Discrete, reference);

    /// <summary>
    /// A zero length fits either unit: 0px blends to 50%, but 10px does not.
    /// </summary>
    public bool CanBlendTo(in StyleValue other) => Kind == other.Kind && Kind switch
    {
        StyleValueKind.Numbers or StyleValueKind.Color => true,
        StyleValueKind.Length => Length.Unit <= LengthUnit.Percent && other.Length.Unit <= LengthUnit.Percent
            && (Length.Unit == other.Length.Unit || Number == 0 || other.Number == 0),
        _ => false,
    };

    public StyleValue BlendTo(in StyleValue other, float amount)
    {
        var numbers = Vector4.Lerp(Numbers, other.Numbers, amount);
        if (Kind == StyleValueKind.Length)
        {
            // A zero start takes the other unit, so halfway from 0px to 50% is 25%.
            return new Length(numbers.X, Number == 0 ? other.Length.Unit : Length.Unit);
        }

        // Without alpha there is nothing to divide by, and the plain mix stands. Halfway from
        // alpha 0 to opaque red, (0.5, 0, 0) / 0.5 gives full red at alpha 0.5.
        if (Kind == StyleValueKind.Color && numbers.W > 0)
        {
            // Weighted by alpha, or a fade from transparent would pass through grey.
            var rgb = Vector3.Lerp(Color.Rgb * Color.A, other.Color.Rgb * other.Color.A, amount) / numbers.W;
            numbers = new Vector4(rgb, numbers.W);
        }

        return new StyleValue(numbers, Kind);
    }
}
