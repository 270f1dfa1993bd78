/*
 * Checks mesh building, camera projection, image coding, alpha conversion and shader lookup by
 * their returned values, with no picture drawn. Expected results come from closed formulas or
 * small sums done by hand, and inputs that must be refused stand beside ones that must pass. The
 * tests share only the table of solids, whose names feed the volume test, so they can run in any
 * order.
 */
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Graphics;

/// <summary>What works without a device.</summary>
public sealed class ResourceTests
{
    /// <summary>
    /// Each solid with its exact volume. The mirrored box doubles in x, so 6 becomes 12. The
    /// rounded box, 3 wide with radius 1, is a unit cube with six unit slabs (7), twelve quarter
    /// cylinders (3 pi) and eight corners that make one ball (4 pi / 3).
    /// </summary>
    private static readonly Dictionary<string, (Action<MeshBuilder> Add, float Volume)> Solids = new()
    {
        ["box"] = (builder => builder.Box(1, 2, 3), 6),
        ["mirrored box"] = (builder => builder.At(Vector3.One, scale: new Vector3(-2, 1, 1)).Box(1, 2, 3), 12),
        ["rounded box"] =
            (builder => builder.RoundedBox(new Vector3(3), 1, steps: 8), 7 + 3 * MathF.PI + 4 * MathF.PI / 3),
        ["capsule"] = (builder => builder.Capsule(1, 3, 64), MathF.PI + 4 * MathF.PI / 3),
        ["cone"] = (builder => builder.Cone(1, 0, 3, 64), MathF.PI),
        ["torus"] = (builder => builder.Torus(2, 1, 64, 64), 4 * MathF.PI * MathF.PI),
    };

    public static TheoryData<string> SolidNames => [.. Solids.Keys];

    [Theory]
    [MemberData(nameof(SolidNames))]
    public void SolidsFaceOutwardsAndEncloseTheirVolume(string name)
    {
        var builder = new MeshBuilder();
        Solids[name].Add(builder);
        var mesh = builder.Build();
        var volume = 0f;
        foreach (var corners in mesh.Indices.Chunk(3))
        {
            var (a, b, c) = (mesh.Positions[corners[0]], mesh.Positions[corners[1]], mesh.Positions[corners[2]]);
            // Adds the signed volume of the tetrahedron from the origin to this triangle.
            // Triangles wound outwards sum to the volume wherever the origin lies; wound inwards,
            // they would give its negative.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
            // Curved solids have smoothed normals that differ a little from the flat triangle's,
            // hence the ten degrees.
            Assert.True(Vector3.Angle(Vector3.Cross(b - a, c - a), mesh.Normals[corners[0]]) < 10);
        }

        // A ratio makes the one per cent relative, which leaves room for flat facets standing in
        // for curves.
        Assert.Equal(1, volume / Solids[name].Volume, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsRaysAndTheProjectionAgree(bool isOrthographic)
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera")
            .Add(new Camera { IsOrthographic = isOrthographic, Viewport = new Rect(0.25f, 0.5f, 0.5f, 0.5f) });
        camera.Transform.Pose = new Pose(new Vector3(1, 2, 3), Quaternion.Euler(20, 70, 5));
        var point = camera.Transform.TransformPoint(new Vector3(1, 0.5f, 4));
        var clip = Vector4.Transform(point, camera.ViewMatrix * camera.ProjectionMatrix);
        var onScreen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(onScreen.AsVector2());

        // On a 1280 by 720 screen the viewport starts at (320, 360) and measures 640 by 360, so
        // its centre is (640, 540) and its half size (320, 180). The third value is the depth of 4
        // in front of the camera.
        Near.Equal(new Vector3(640 + 320 * clip.X / clip.W, 540 + 180 * clip.Y / clip.W, 4), onScreen, 0.01f);
        // Going the point's own distance along the ray must lead back to it, in both projections.
        Near.Equal(point, ray.PointAt(Vector3.Distance(ray.Origin, point)));
    }

    [Fact]
    public void ImagesSurviveEncodingAndDamagedOnesAreRefused()
    {
        var texture = new Texture2D(32, 32).Fill((x, y) => new Color(x / 32f, y / 32f, 0.5f, x < 16 ? 1 : 0.2f));
        var png = ImageCodec.EncodePng(texture);
        const long most = 32 * 32;
        Assert.Equal(texture.Data, ImageCodec.Decode(png, most).Data);
        // JPEG loses detail and has no alpha, so one pixel from the opaque half is compared, and
        // loosely.
        Near.Equal(texture.GetPixel(4, 28), ImageCodec.Decode(ImageCodec.EncodeJpeg(texture), most).GetPixel(4, 28), 0.05f);
        // The limit counts pixels and is inclusive: 1024 passes above, and 1023 is refused.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(png, most - 1));
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(png.AsSpan(0, png.Length / 2), most));
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode("not a picture"u8, most));
    }

    [Theory]
    [InlineData(new byte[] { 64, 32, 0, 128 }, new byte[] { 128, 64, 0, 128 })]
    [InlineData(new byte[] { 1, 2, 3, 3 }, new byte[] { 85, 170, 255, 3 })]
    [InlineData(new byte[] { 200, 100, 9, 100 }, new byte[] { 255, 255, 23, 100 })]
    [InlineData(new byte[] { 7, 8, 9, 0 }, new byte[] { 7, 8, 9, 0 })]
    [InlineData(new byte[] { 7, 8, 9, 255 }, new byte[] { 7, 8, 9, 255 })]
    public void AStillDrawnOverAClearBackgroundGetsItsColoursBackUndividedWhereItIsOpaqueOrEmpty(
        byte[] premultiplied, byte[] straight)
    {
        var picture = new Texture2D(2, 1);
        // Two equal pixels show that the conversion goes on past the first.
        picture.SetData([.. premultiplied, .. premultiplied]);

        // Works in place, dividing colour by alpha: 64 * 255 / 128 is 127.5 and rounds to 128,
        // while 200 * 255 / 100 is 510 and stops at 255. Alpha 0 and 255 leave the colour as it
        // is.
        Camera.WithStraightAlpha(picture);

        Assert.Equal([.. straight, .. straight], picture.Data.ToArray());
    }

    [Fact]
    public void AShaderNameIsNeverTakenForAPath()
    {
        // A name with a slash has to be found, so the nulls below do not come from a lookup that
        // finds nothing.
        Assert.NotNull(Shader.Find("Hidden/Depth"));
        Assert.All(
            ["Hidden/../Lit", "*", "", ContentFiles.PathOf("Shaders/Lit")], name => Assert.Null(Shader.Find(name)));
    }
}
