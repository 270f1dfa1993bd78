using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Data;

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

    private Material Import(string members)
    {
        _model.AddNode("Box", mesh: _model.AddBox(material: _model.Add("materials", $"{{ {members} }}")));
        return _rig.Assets.Spawn(_rig.Import(_model).Guid).FindInChildren<MeshRenderer>()!.Materials[0]!;
    }
}
