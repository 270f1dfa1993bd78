using Engine;
using Engine.Graphics;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>
/// Guesses which side of a piece to picture. The import turns a piece's axes to its footprint, so its front may look
/// along any of them, and a clock seen edge on or a sofa from behind is hard to find in the library.
/// </summary>
public static class FrontFinder
{
    // A back rest or headboard is the top part of a piece, lies well to one side, and runs along most of that side.
    private const float TopShare = 0.15f;
    private const float LeastBackOffset = 0.25f;
    private const float LeastBackWidth = 0.6f;

    private static readonly Vector3[] Sides = [Vector3.Back, Vector3.Right, Vector3.Forward, Vector3.Left];

    /// <summary>The turns that may bring the front to +z: one if the piece has an evident back, else four.</summary>
    /// <param name="piece">Stands unturned.</param>
    public static Quaternion[] CandidateHeadings(SceneObject piece, Vector3 snapDirection)
    {
        var backs = Sides.Contains(snapDirection) ? [snapDirection] : SidesWithABackRest(piece);
        return Array.ConvertAll(backs.Length > 0 ? backs : Sides, back => Quaternion.LookRotation(-back).Inverted);
    }

    /// <summary>How much the colour changes within the piece's outline. Doors and drawers are in front.</summary>
    public static float DetailOf(Texture2D picture)
    {
        var detail = 0f;
        for (var y = 1; y < picture.Height; y++)
        {
            for (var x = 1; x < picture.Width; x++)
            {
                var here = picture.GetPixel(x, y);
                detail += Step(here, picture.GetPixel(x - 1, y)) + Step(here, picture.GetPixel(x, y - 1));
            }
        }

        return detail;

        static float Step(Color from, Color to) => from.A * to.A * Vector3.Distance(from.Rgb, to.Rgb);
    }

    private static Vector3[] SidesWithABackRest(SceneObject piece)
    {
        Vector3[] vertices = [.. SceneObjectUtils.GetWorldVertices(piece)];
        var whole = Bounds.Around(vertices);
        var top = Bounds.Around(Array.FindAll(vertices, vertex => vertex.Y >= whole.Max.Y - TopShare * whole.Size.Y));
        return Array.FindAll(Sides, side =>
        {
            var along = Vector3.Abs(Vector3.Cross(side, Vector3.Up));
            var depth = Vector3.Dot(whole.Size, Vector3.Abs(side));
            return Vector3.Dot(top.Center - whole.Center, side) > LeastBackOffset * depth
                && Vector3.Dot(top.Size, along) > LeastBackWidth * Vector3.Dot(whole.Size, along);
        });
    }
}
