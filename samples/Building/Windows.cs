/*
 * Makes the parts that go with a window: In lines and glazes an opening, and Curtain hangs cloth
 * beside it. In works in the opening's own coordinates, with z running outwards through the wall,
 * and the node's position and angles then carry everything into place.
 */
using static Samples.Palette;

namespace Samples;

/// <summary>What fills a window's opening.</summary>
internal static class Windows
{
    private const float Bar = 0.05f;
    private const float Setback = 0.17f;

    public static Node In(Opening opening)
    {
        var (x, top, depth) = (opening.Width / 2, opening.Height, opening.Depth);
        var window = new Model("Window") { IsBuiltIn = true };
        // The walls are thin sheets with holes cut in them, so these four faces close the gap
        // between the inner and the outer one.
        window.Add(Plaster)
            .Quad(new(-x, 0, 0), new(-x, top, 0), new(-x, top, depth), new(-x, 0, depth))
            .Quad(new(x, 0, depth), new(x, top, depth), new(x, top, 0), new(x, 0, 0))
            .Quad(new(-x, top, depth), new(-x, top, 0), new(x, top, 0), new(x, top, depth))
            .Quad(new(-x, 0, 0), new(-x, 0, depth), new(x, 0, depth), new(x, 0, 0));
        foreach (var left in new[] { -x, -Bar / 2, x - Bar })
        {
            // The uprights stop a bar's width short of both ends, where the rails fill in, so that
            // they do not overlap.
            window.Box(Charcoal, new(left, Bar, Setback), new(left + Bar, top - Bar, Setback + Bar));
        }

        foreach (var bottom in new[] { 0, top - Bar })
        {
            window.Box(Charcoal, new(-x, bottom, Setback), new(x, bottom + Bar, Setback + Bar));
        }

        var glass = new Model("Blocked_Glazing");
        // A quad shows from one side only, so a second one is turned round for the view from
        // outside.
        glass.Add(Pane, new(0, top / 2, Setback + Bar / 2)).Quad(opening.Width, top)
            .At(default, Quaternion.Euler(0, 180, 0)).Quad(opening.Width, top);
        return Node.Of(window, opening.Sill, opening.Angles) with { Children = [Node.Of(glass)] };
    }

    /// <summary>A curtain, drawn back, that hangs from the ceiling along x.</summary>
    public static Node Curtain(Vector3 foot, float heading)
    {
        const int Folds = 4;
        const float Width = 0.52f;
        var curtain = new Model("Curtain") { IsBuiltIn = true };
        // Four waves, 5 cm deep at the hem and 3.5 cm at the ceiling. The inner sine shifts them
        // unevenly, most at the hem, and foot.Z varies it between curtains.
        curtain.Add(Voile).TwoSidedSheet(Folds * 6, 2, new Vector3(0, 0, 0.004f), (u, v) => new Vector3(
            (u - 0.5f) * Width * (1 - 0.1f * v),
            float.Lerp(0.02f, Plan.Height, v),
            (0.05f - 0.015f * v) * float.SinPi(2 * Folds * u + 0.5f * MathF.Sin(9 * u + foot.Z) * (1 - v))));
        curtain.Solids.Add(new Bounds(new(-Width / 2 + 0.04f, 0, 0.06f), new(Width / 2 - 0.04f, Plan.Height, 0.08f)));
        return Node.Of(curtain, foot, new(0, heading, 0));
    }
}
