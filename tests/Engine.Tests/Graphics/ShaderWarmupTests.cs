using Engine.Graphics;

namespace Engine.Tests.Graphics;

public sealed class ShaderWarmupTests : Stage
{
    [Fact]
    public void AWarmedHiddenRendererShowsNothingUntilShownAndThenCompilesNothingNew()
    {
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        sun.Transform.Rotation = Quaternion.Euler(30, 20, 0);
        new SceneObject("Lamp").Add(new Light { Range = 20 }).Transform.Position = new Vector3(0, 0, -2);
        Quad(Material.Unlit(Red), size: 2);
        var before = Screen.Capture().Data.ToArray();

        var textured = new Material(Shader.Lit, Keywords.DoubleSided)
        {
            Texture = new Texture2D(2, 2).Fill((x, _) => x == 0 ? Green : Blue),
        };
        var hidden = Quad(textured, position: new Vector3(0, 0, -1));
        hidden.SceneObject.IsActive = false;
        var variants = GraphicsDevice.VariantCount;
        RenderPipeline.WarmUp(hidden.SceneObject);
        Engine.Step();
        Assert.True(GraphicsDevice.VariantCount > variants, "warming drew nothing");
        Assert.Equal(before, Screen.Capture().Data.ToArray());

        variants = GraphicsDevice.VariantCount;
        hidden.SceneObject.IsActive = true;
        Assert.NotEqual(before, Screen.Capture().Data.ToArray());
        Assert.Equal(variants, GraphicsDevice.VariantCount);
    }

    [Fact]
    public void HiddenRenderersThatDrawAlikeAreWarmedOnceAndAllThenCompileNothingNew()
    {
        new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional });
        Quad(Material.Unlit(Red), size: 2);
        Screen.Capture();

        // Four quads that differ only in their pixels, and one whose texture is read without blending, which the
        // driver samples with other code.
        var hidden = new SceneObject("Hidden");
        for (var i = 0; i < 5; i++)
        {
            var texture = new Texture2D(2, 2).Fill((x, _) => x == 0 ? Green : new Color(0, 0, i / 4f));
            texture.IsFiltered = i < 4;
            Quad(new Material(Shader.Lit) { Texture = texture }, position: new Vector3(i / 5f - 0.5f, 0, -1))
                .Transform.SetParent(hidden.Transform);
        }

        hidden.IsActive = false;
        var objects = GraphicsDevice.ObjectCount;
        RenderPipeline.WarmUp(hidden);

        // Warming takes at least one renderer a frame, and as many more as the frame has time for.
        for (var frame = 0; frame < hidden.Transform.Children.Count; frame++)
        {
            Engine.Step();
        }

        const int MeshAndTexture = 2;
        Assert.Equal(2 * MeshAndTexture, GraphicsDevice.ObjectCount - objects);

        var variants = GraphicsDevice.VariantCount;
        hidden.IsActive = true;
        Screen.Capture();
        Assert.Equal(variants, GraphicsDevice.VariantCount);
    }
}
