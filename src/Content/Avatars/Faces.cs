/*
 * Builds the mesh of a head without its hair: the skin first, then the features on it, and last a
 * laughing or a smiling mouth. Features are placed by angles on the skull, in degrees, with a
 * small lift off its surface. AvatarHeads builds one such mesh for each style, and calls AddBrows
 * separately for the hair's mesh.
 */
using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>A friendly face on the <see cref="Skull"/>.</summary>
internal static class Faces
{
    /// <summary>The place of one eye; the other mirrors it.</summary>
    public static readonly Vector2 Eye = new(23, -3);

    private static readonly Color Pupil = Color.FromRgb(0x241C22);
    private static readonly Color Mouth = Color.FromRgb(0x6B2630);
    private static readonly Color Tongue = Color.FromRgb(0xF0858A);
    private static readonly Color Blush = Color.FromRgb(0xFF6F6F);

    public static MeshBuilder Build(HeadStyle style)
    {
        var flushed = Color.Lerp(style.Skin, Blush, 0.28f);
        var face = new MeshBuilder().Painted(style.Skin).Skin();
        face.Painted(Color.Lerp(style.Skin, Blush, 0.12f))
            .Blob(new(0, -14), 0, new Vector3(0.014f, 0.011f, 0.013f));
        foreach (var side in Skull.Sides)
        {
            var eye = Eye with { X = side * Eye.X };
            face.Painted(style.Skin).Blob(new(side * 88, -10), 0.003f, new Vector3(0.014f, 0.023f, 0.018f));
            face.Painted(flushed).Blob(new(side * 38, -20), -0.0015f, new Vector3(0.02f, 0.014f, 0.003f), 16);
            face.Painted(Pupil).Blob(eye, 0, new Vector3(0.0125f, 0.017f, 0.005f), 16);
            // The glint is offset the same way in both eyes, not mirrored, as if one light made
            // it.
            face.Painted(Color.White).Blob(eye + new Vector2(2, 3.2f), 0.004f, new Vector3(0.0042f, 0.0046f, 0.002f));
            if (style.HasLashes)
            {
                face.Painted(Pupil).Stroke(new(side * 25, 3), new(side * 30, 1), new(side * 34, 5), 0.0024f);
            }
        }

        return style.Laughs ? AddLaugh(face) : AddSmile(face);
    }

    /// <summary>Brows have the colour of the hair, and so belong to its mesh.</summary>
    public static void AddBrows(MeshBuilder hair)
    {
        // No paint is set here, so the brows take what the builder holds; AvatarHeads calls this
        // before the hair adds its own shapes.
        foreach (var side in Skull.Sides)
        {
            hair.Stroke(new(side * 14, 13), new(side * 23, 18), new(side * 33, 11.5f), 0.0036f);
        }
    }

    private static MeshBuilder AddSmile(MeshBuilder face) =>
        face.Painted(Mouth).Stroke(new(-17, -25), new(0, -39), new(17, -25), 0.0036f);

    private static MeshBuilder AddLaugh(MeshBuilder face)
    {
        // The teeth are lifted more than the mouth, so they lie in front of it and the two
        // surfaces do not flicker. In the mouth, uv (0.5, 0) gives the lowest point, 0 across and
        // -26 - 15 = -41 up, while uv.Y = 1 gives the straight lip at -26.
        Patch(Mouth, 0.0006f, 17, top: -26, depth: 15);
        Patch(Color.White, 0.0012f, 13, top: -26.6f, depth: 4);
        return face.Painted(Tongue).Blob(new(0, -37.5f), 0.0005f, new Vector3(0.014f, 0.0055f, 0.0015f));

        // Half an ellipse that hangs from a straight lip.
        void Patch(Color color, float lift, float halfWidth, float top, float depth) => face
            .Painted(color).At(Vector3.Zero).Surface(14, 3, uv => Skull.Point(
                -halfWidth * float.CosPi(uv.X), top - depth * float.SinPi(uv.X) * (1 - uv.Y), lift));
    }
}
