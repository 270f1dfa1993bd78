using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Data;
using Runtime.Rendering;

namespace Runtime.Tests.Import;

public sealed class MaterialTests : IDisposable
{
    private const string LinearMidGrey = "0.21404";

    private readonly ImportRig _rig = new();
    private readonly TestModel _model = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("'alphaMode': 'MASK'", Keywords.AlphaTest)]
    [InlineData("'alphaMode': 'BLEND'", Keywords.Transparent)]
    [InlineData("'doubleSided': true", Keywords.DoubleSided)]
    [InlineData("'normalTexture': { 'index': 0 }", "_BUMP_MAP")]
    [InlineData("'occlusionTexture': { 'index': 0 }", "_OCCLUSION_MAP")]
    [InlineData("'emissiveTexture': { 'index': 0 }", "_EMISSION_MAP")]
    [InlineData("'pbrMetallicRoughness': { 'metallicRoughnessTexture': { 'index': 0 } }", "_ORM_MAP")]
    public void EachSwitchAndMapComesBackFromTheStore(string members, string keyword)
    {
        _model.AddTexture(new Texture2D(2, 2));

        var material = Import(members);

        Assert.Equal([keyword], material.EnabledKeywords);
        Assert.Equal(
            keyword.EndsWith("_MAP", StringComparison.Ordinal) ? 1 : 0,
            material.Properties.List(PropertyKind.Texture).Count(
                map => material.Properties.GetTexture(map) is not null));
    }

    [Theory]
    [InlineData("0.59", 0)]
    [InlineData("0.6", 0.6f)]
    public void ColoursAreEncodedAndOnlyRealMetalsAreMetallic(string factor, float metallic)
    {
        var material = Import(
            $"'pbrMetallicRoughness': {{ 'baseColorFactor': [{LinearMidGrey}, 0, 1, 0.25], "
            + $"'metallicFactor': {factor}, 'roughnessFactor': 0.25 }}");

        Near.Equal(new Color(0.5f, 0, 1, 0.25f), material.Color);
        Assert.Equal(metallic, material.Properties.GetFloat(MaterialId.Metallic));
        Assert.Equal(0.25f, material.Properties.GetFloat(MaterialId.Roughness));
    }

    [Theory]
    [InlineData("5", 5)]
    [InlineData("'2.5'", 2.5f)]
    [InlineData("'bright'", 1)]
    [InlineData("1e99", 1)]
    [InlineData("{}", 1)]
    public void TheEmissiveStrengthScalesTheEncodedColour(string written, float strength)
    {
        var material = Import(
            $"'emissiveFactor': [{LinearMidGrey}, 0, 1], "
            + $"'extensions': {{ 'KHR_materials_emissive_strength': {{ 'emissiveStrength': {written} }} }}");

        Near.Equal(
            new Color(strength / 2, 0, strength, strength), material.Properties.GetColor(MaterialId.EmissionColor));
    }

    [Theory]
    [InlineData("", 0.5f)]
    [InlineData(", 'alphaCutoff': 0.25", 0.25f)]
    [InlineData(", 'alphaCutoff': 0.9", 0.9f)]
    public void AMaskCutsWhereTheFileSays(string cutoff, float drawnFrom)
    {
        var material = Import($"'alphaMode': 'MASK'{cutoff}");

        Assert.Equal(drawnFrom, material.Properties.GetFloat(MaterialId.Cutoff));
    }

    [Theory]
    [InlineData("{}", TextureWrap.Repeat, true)]
    [InlineData("{ 'wrapS': 33071, 'wrapT': 33071 }", TextureWrap.Clamp, true)]
    [InlineData("{ 'wrapS': 33648, 'wrapT': 33648, 'magFilter': 9728 }", TextureWrap.Mirror, false)]
    [InlineData("{ 'wrapS': 33071, 'wrapT': 10497, 'minFilter': 9984 }", TextureWrap.Repeat, false)]
    [InlineData("{ 'magFilter': 9729, 'minFilter': 9728 }", TextureWrap.Repeat, true)]
    public void ATextureReadsPastItsEdgesAndBetweenItsTexelsAsItsSamplerSays(
        string sampler, TextureWrap wrap, bool isFiltered)
    {
        // One picture, read by the base colour as the sampler says and by the emission as the defaults do.
        var image = _model.Add("images", "{ 'uri': 'data:image/png;base64," + Convert.ToBase64String(
            ImageCodec.EncodePng(new Texture2D(2, 2))) + "' }");
        var samplerIndex = _model.Add("samplers", sampler);
        _model.Add("textures", $"{{ 'source': {image}, 'sampler': {samplerIndex} }}");
        _model.Add("textures", $"{{ 'source': {image} }}");

        var material = Import("'pbrMetallicRoughness': { 'baseColorTexture': { 'index': 0 } }, "
            + "'emissiveTexture': { 'index': 1 }");

        var (picture, glow) = ((Texture2D)material.Texture!, material.Properties.GetTexture(MaterialId.EmissionMap)!);
        Assert.Equal((wrap, isFiltered), (picture.Wrap, picture.IsFiltered));
        Assert.Equal((TextureWrap.Repeat, true), (glow.Wrap, glow.IsFiltered));
    }

    [Fact]
    public void TheDefaultMaterialReplacesAllWhenAskedFor()
    {
        _rig.Processors.ApplyDefaultMaterial = true;

        var material = Import("'alphaMode': 'BLEND', 'pbrMetallicRoughness': { 'baseColorFactor': [1, 0, 0, 0.5] }");

        Assert.Equal(_rig.Processors.DefaultMaterial.Color, material.Color);
        Assert.False(material.HasKeyword(Keywords.Transparent));
    }

    [Fact]
    public void GlassIsTransparentAndCoversWhatItDoesNotTransmit()
    {
        var material = Import(
            "'extensions': { 'KHR_materials_transmission': { 'transmissionFactor': 0.9 }, "
            + "'KHR_materials_volume': { 'thicknessFactor': 0.01 } }");

        Assert.Equal([Keywords.Transparent], material.EnabledKeywords);
        Assert.Equal(0.1f, material.Color.A, 1e-4f);
    }

    [Fact]
    public void MapsThatLieDifferentlyAreEachTiledByTheMaterial()
    {
        _model.AddTexture(new Texture2D(2, 2));

        var material = Import(
            "'pbrMetallicRoughness': { 'baseColorTexture': { 'index': 0, 'extensions': "
            + "{ 'KHR_texture_transform': { 'offset': [0.25, 0.5], 'scale': [2, 3] } } } }, "
            + "'normalTexture': { 'index': 0, 'extensions': { 'KHR_texture_transform': { 'scale': [4, 4] } } }, "
            + "'emissiveTexture': { 'index': 0 }");

        Assert.Equal(new Vector4(2, 3, 0.25f, -2.5f), material.Properties.GetVector(MaterialId.BaseMapSt));
        Assert.Equal(new Vector4(4, 4, 0, -3), material.Properties.GetVector(MaterialId.BumpMapSt));
        Assert.Equal(new Vector4(1, 1, 0, 0), material.Properties.GetVector(MaterialId.EmissionMapSt));
        Assert.Equal(new Vector4(1, 1, 0, 0), material.Properties.GetVector(MaterialId.OrmMapSt));
    }

    // Turned a quarter and moved back onto the picture, so that the file's (u, v) reads its picture at (v, 1 - u).
    private const string QuarterTurn =
        "'extensions': { 'KHR_texture_transform': { 'rotation': 1.5707963, 'offset': [0, 1] } }";

    // A picture of four quarters, and a flat normal map that lies as the coordinates do, so that the maps differ and
    // the material, not the mesh, has to turn the other map.
    private const string TurnedAndFlat = "'normalTexture': { 'index': 1 }, ";

    [Theory]
    [InlineData(
        "base", TurnedAndFlat + "'pbrMetallicRoughness': { 'baseColorTexture': { 'index': 0, " + QuarterTurn + " } }")]
    [InlineData(
        "emission",
        TurnedAndFlat + "'pbrMetallicRoughness': { 'baseColorFactor': [0, 0, 0, 1] }, 'emissiveFactor': [1, 1, 1], "
        + "'emissiveTexture': { 'index': 0, " + QuarterTurn + " }")]
    [InlineData(
        "occlusion", TurnedAndFlat + "'occlusionTexture': { 'index': 0, 'texCoord': 1, " + QuarterTurn + " }")]
    public void AMapTurnedOnItsOwnIsDrawnTurnedAfterTheStore(string map, string members)
    {
        Color[] quarters = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), Color.White];
        _rig.Assets.Engine.OpenGraphics(Side, Side);

        // The file's rows run from the top, the texture's from the bottom.
        _model.AddTexture(new Texture2D(2, 2).Fill((x, y) => quarters[x + (2 * (1 - y))]));
        _model.AddTexture(new Texture2D(1, 1).Fill((_, _) => new Color(0.5f, 0.5f, 1)));
        var material = _model.Add("materials", $"{{ 'doubleSided': true, {members} }}");
        Vector2[] first = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        var (renderer, corners, camera, picture) = PictureOfAQuad(material, first, first);
        var (lit, shaded) = (new List<float>(), new List<float>());
        foreach (var (u, v) in new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
        {
            // Where the file's (u, v) lies on the quad, and the quarter of the picture that the turn takes it to.
            var point = camera.WorldToScreenPoint(At(new Vector2(u, v)));
            var seen = picture.GetPixel((int)point.X, (int)point.Y);
            var (column, row) = ((int)(v * 2), (int)((1 - u) * 2));
            var expected = quarters[column + (2 * row)];
            if (map == "occlusion")
            {
                // Occlusion is read from red alone, and darkens a white surface where red is missing.
                (expected.R > 0.5f ? lit : shaded).Add(seen.G);
                continue;
            }

            Assert.Equal(expected, Nearest(seen));

            // The light that is estimated without a device reads the base map where the shader does. Rays meet only
            // the front, which faces the other way.
            if (map == "base")
            {
                var ray = new Ray(At(new Vector2(u, v)) + Vector3.Forward, Vector3.Back);
                Near.Equal(expected, DirectionalSHProjector.SampleColor(ray), 0.02f);
            }
        }

        if (map == "occlusion")
        {
            Assert.True(
                lit.Min() > shaded.Max() + 0.2f, $"Lit {string.Join(", ", lit)}; shaded {string.Join(", ", shaded)}.");
        }

        // The file's coordinates of each corner of the quad are those it was written with.
        Vector3 At(Vector2 file)
        {
            var vertex = (Vector2 uv) => corners[Array.FindIndex(
                renderer.Mesh!.Uv0, each => Vector2.Distance(each, new Vector2(uv.X, 1 - uv.Y)) < 1e-4f)];
            var bottom = Vector3.Lerp(vertex(new(0, 0)), vertex(new(1, 0)), file.X);
            var top = Vector3.Lerp(vertex(new(0, 1)), vertex(new(1, 1)), file.X);
            return Vector3.Lerp(bottom, top, file.Y);
        }

        Color Nearest(Color seen) => quarters.MinBy(each =>
            Vector3.Distance(Vector3.Normalize(each.Rgb), Vector3.Normalize(seen.Rgb + new Vector3(1e-3f))));
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    public void EachMapIsDrawnFromTheCoordinatesItNames(int baseSet, int emissionSet, bool atlas)
    {
        _rig.Processors.XAtlasEnabled = atlas;
        _rig.Assets.Engine.OpenGraphics(Side, Side);

        // The base is red on its left half, the emission green on its left and blue on its right; the second set is
        // the first mirrored, so that a map read from the wrong set shows its other half.
        _model.AddTexture(new Texture2D(2, 1).Fill((x, _) => x == 0 ? new Color(1, 0, 0) : Color.Black));
        _model.AddTexture(new Texture2D(2, 1).Fill((x, _) => x == 0 ? new Color(0, 1, 0) : new Color(0, 0, 1)));
        var material = _model.Add(
            "materials",
            $"{{ 'doubleSided': true, 'emissiveFactor': [1, 1, 1], 'emissiveTexture': {{ 'index': 1, "
            + $"'texCoord': {emissionSet} }}, 'pbrMetallicRoughness': {{ 'baseColorTexture': {{ 'index': 0, "
            + $"'texCoord': {baseSet} }} }} }}");
        Vector2[] first = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        var (renderer, corners, camera, picture) = PictureOfAQuad(
            material, first, [.. first.Select(uv => new Vector2(1 - uv.X, uv.Y))]);
        var seen = new Dictionary<float, Color>();
        foreach (var u in new[] { 0.25f, 0.75f })
        {
            var point = camera.WorldToScreenPoint(At(u));
            seen[u] = picture.GetPixel((int)point.X, (int)point.Y);
            var emission = seen[u].B - seen[u].G;
            Assert.True(
                ReadsLeft(u, emissionSet) ? emission < -0.5f : emission > 0.5f,
                $"At u {u} the picture shows {seen[u]}.");

            // The light that is estimated without a device reads the base map from the coordinates the shader does.
            var ray = new Ray(At(u) + Vector3.Forward, Vector3.Back);
            Near.Equal(
                ReadsLeft(u, baseSet) ? new Color(1, 0, 0) : Color.Black, DirectionalSHProjector.SampleColor(ray),
                0.02f);
        }

        var (red, dark) = ReadsLeft(0.25f, baseSet) ? (seen[0.25f], seen[0.75f]) : (seen[0.75f], seen[0.25f]);
        Assert.True(red.R > dark.R + 0.2f, $"The red half shows {red}, the black half {dark}.");

        // Whether the map's coordinates at the file's u of the first set lie on the map's left half.
        static bool ReadsLeft(float u, int set) => (set == 0 ? u : 1 - u) < 0.5f;

        // The point halfway up the quad where the first set's u is the one given.
        Vector3 At(float u)
        {
            var vertex = (Vector2 uv) => corners[Array.FindIndex(
                renderer.Mesh!.Uv0, each => Vector2.Distance(each, uv) < 1e-4f)];
            var bottom = Vector3.Lerp(vertex(new(0, 0)), vertex(new(1, 0)), u);
            var top = Vector3.Lerp(vertex(new(0, 1)), vertex(new(1, 1)), u);
            return Vector3.Lerp(bottom, top, 0.5f);
        }
    }

    private const int Side = 64;

    private Material Import(string members)
    {
        _model.AddNode("Box", mesh: _model.AddBox(material: _model.Add("materials", $"{{ {members} }}")));
        return _rig.Assets.Spawn(_rig.Import(_model).Guid).FindInChildren<MeshRenderer>()!.Materials[0]!;
    }

    // A unit quad of the material with both sets of coordinates, imported, spawned and pictured square on from the
    // front.
    private (MeshRenderer Renderer, Vector3[] Corners, Camera Camera, Texture2D Picture) PictureOfAQuad(
        int material, Vector2[] first, Vector2[] second)
    {
        var quad = new Mesh
        {
            Positions = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Normals = [Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back],
            Uv0 = first,
            Indices = [0, 1, 2, 0, 2, 3],
        };
        var mesh = _model.AddMesh(quad, material);
        _model.Json["meshes"]![mesh]!["primitives"]![0]!["attributes"]!["TEXCOORD_1"] =
            _model.AddAccessor(second, "VEC2", 5126);
        _model.AddNode("Picture", mesh: mesh);

        var renderer = _rig.Assets.Spawn(_rig.Import(_model).Guid).FindInChildren<MeshRenderer>()!;
        var corners = renderer.Mesh!.Positions.Select(renderer.Transform.TransformPoint).ToArray();
        var centre = corners.Aggregate(Vector3.Zero, (sum, corner) => sum + corner) / corners.Length;
        var camera = new SceneObject("Camera").Add(new Camera { IsOrthographic = true, OrthographicSize = 1 });
        camera.Transform.Position = centre + (Vector3.Back * 3);
        _rig.Assets.Engine.Step(2);
        return (renderer, corners, camera, Screen.Capture());
    }
}
