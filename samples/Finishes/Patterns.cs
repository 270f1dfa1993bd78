namespace Samples;

/// <summary>Finishes whose colour is worked out from the place. The flat ones lie in the x-y plane.</summary>
internal static class Patterns
{
    public static Finish Wood(uint light, uint dark)
    {
        var (early, late) = (Rgb(light), Rgb(dark));
        return new Finish(Sheen.Satin, point => Vector3.Lerp(early, late, Grain(point)), 140) { HasGrain = true };
    }

    /// <summary>Boards that run along y, each of its own tone and with its ends in another place.</summary>
    public static Finish Boards(uint light, uint dark, float width, float length, float detail, float jointDepth)
    {
        var (early, late) = (Rgb(light), Rgb(dark));
        return new Finish(Sheen.Satin, ColorAt, detail);

        Vector3 ColorAt(Vector3 point)
        {
            var row = (int)MathF.Floor(point.X / width);
            var along = point.Y + length * Noise.Cell(row);
            var tone = Noise.Cell(row, (int)MathF.Floor(along / length), 1);
            var color = Vector3.Lerp(
                early, late, 0.45f * tone + 0.55f * Grain(new Vector3(along, point.X, 40 * tone)));
            var joint = MathF.Max(Line(point.X, width, 1.1f / detail), Line(along, length, 1 / detail));
            return color * (1 - jointDepth * joint);
        }
    }

    public static Finish Tiles(uint tile, uint grout, Vector2 size, float variation, float detail)
    {
        var (glaze, joint) = (Rgb(tile), Rgb(grout));
        return new Finish(Sheen.Gloss, ColorAt, detail);

        Vector3 ColorAt(Vector3 point)
        {
            var tone = 2 * Noise.Cell((int)MathF.Floor(point.X / size.X), (int)MathF.Floor(point.Y / size.Y)) - 1;
            return Vector3.Lerp(
                glaze * (1 + variation * (tone + 0.5f * Noise.Smooth(point * 14))),
                joint,
                0.8f * MathF.Max(Line(point.X, size.X, 1.1f / detail), Line(point.Y, size.Y, 1.1f / detail)));
        }
    }

    /// <summary>Cloth with threads of uneven thickness.</summary>
    public static Finish Fabric(uint rgb)
    {
        var color = Rgb(rgb);
        return new Finish(Sheen.Matt, point => color * Weave(point), 150);
    }

    /// <summary>Cloth with stripes across x.</summary>
    public static Finish Striped(uint ground, uint stripe, float spacing)
    {
        var (first, second) = (Rgb(ground), Rgb(stripe));
        return new Finish(
            Sheen.Matt, point => Vector3.Lerp(first, second, Line(point.X, spacing, spacing / 4)) * Weave(point), 150);
    }

    /// <summary>A knit whose ribs run up and down around the y axis.</summary>
    public static Finish Ribbed(uint rgb, int ribs)
    {
        var color = Rgb(rgb);
        return new Finish(Sheen.Matt, ColorAt, 170);

        Vector3 ColorAt(Vector3 point) =>
            color * Weave(point) * (0.8f + 0.22f * MathF.Abs(MathF.Sin(MathF.Atan2(point.Z, point.X) * ribs / 2)));
    }

    /// <summary>Hanging cloth, which is darker the further back along z a fold lies.</summary>
    public static Finish Folded(uint rgb, float depth)
    {
        var color = Rgb(rgb);
        return new Finish(Sheen.Matt, point => color * (0.93f - 0.07f * point.Z / depth), 80);
    }

    /// <summary>Knotted wool in the x-z plane, with a lattice of wavering lines.</summary>
    public static Finish Rug(uint ground, uint line)
    {
        const float Spacing = 0.62f;
        var (wool, thread) = (Rgb(ground), Rgb(line));
        return new Finish(Sheen.Matt, ColorAt, 130);

        Vector3 ColorAt(Vector3 point)
        {
            var x = 1.4f * point.X + 0.012f * Noise.Smooth(point * 30);
            var lattice = MathF.Max(Line(x + point.Z, Spacing, 0.022f), Line(x - point.Z, Spacing, 0.022f));
            return Vector3.Lerp(wool, thread, lattice) * (1 + 0.06f * Noise.Smooth(point * 70));
        }
    }

    /// <summary>Two colours in patches and specks, for stone, soil and grass.</summary>
    public static Finish Mottled(Sheen sheen, uint light, uint dark, float detail)
    {
        var (first, second) = (Rgb(light), Rgb(dark));
        return new Finish(sheen, ColorAt, detail);

        Vector3 ColorAt(Vector3 point) => Vector3.Lerp(
            first,
            second,
            0.5f + 0.2f * Noise.Smooth(point * detail / 25) + 0.3f * Noise.Smooth(point * detail * 0.6f));
    }

    public static Vector3 Rgb(uint rgb) => Color.FromRgb(rgb).Rgb;

    /// <summary>From 0 to 1: growth rings that wander along x, under fine pores.</summary>
    private static float Grain(Vector3 point)
    {
        var rings = MathF.Sin(17 * Noise.Smooth(point * new Vector3(0.6f, 8, 8)));
        return 0.5f + 0.2f * rings + 0.3f * Noise.Smooth(point * new Vector3(3, 90, 90));
    }

    private static float Weave(Vector3 point) => 1 + 0.035f * (
        Noise.Smooth(point * new Vector3(110, 25, 60)) + Noise.Smooth(point * new Vector3(25, 110, 110)));

    /// <summary>One on lines that lie a spacing apart, fading to zero within a reach of them.</summary>
    private static float Line(float position, float spacing, float reach) =>
        Math.Clamp(1.3f * (1 - MathF.Abs(position - spacing * MathF.Round(position / spacing)) / reach), 0, 1);
}
