/*
 * Drives scene lighting and the blocked-surface grid through a real engine that each test owns and
 * disposes. The first two tests go through AmbientLightSetter: one watches the daylight sun while
 * hints come and go, the other reads back the ambient probe that the setter writes to the main
 * scene. The last renders a surface and counts grid-coloured pixels.
 */
using Content;
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Player;
using Runtime.Rendering.Harmonics;

namespace Runtime.Tests.Rendering;

public sealed class SceneLookTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheSunIsOffUntilTheLastAmbientHintHasGone()
    {
        var sun = EnvironmentTemplates.Daylight.Instantiate();
        var (first, second) = (AddHint(), AddHint());
        _engine.Step(2);
        Assert.False(sun.IsActive);

        // One hint is left at this point. Another that comes and goes within the frame must not
        // pass for the last one and bring the sun back.
        first.SceneObject.DestroyImmediately();
        AddHint().SceneObject.DestroyImmediately();
        Assert.False(sun.IsActive);

        second.SceneObject.DestroyImmediately();
        _engine.Step(2);
        Assert.True(sun.IsActive);

        static AmbientLightSetter AddHint() => new SceneObject("Hint").Add<AmbientLightSetter>();
    }

    [Fact]
    public void AHintChoosesItsColoursAndTurnsThemIntoAmbientLight()
    {
        var setter = new SceneObject("Hint").Add(new AmbientLightSetter
        {
            Hint = AmbientLightSetter.AmbientHint.Indoor,
            IndoorColors = (Color.Black, new Color(0.5f, 0.5f, 0.5f), Color.White),
        });

        // From above: 0.4 ambient, 0.6 head on, and what three bands leave of the lights beside and behind.
        setter.SetAmbientLight();
        var probe = SceneLighting.Of(Scene.Main).Ambient;
        // Looking straight up, the probe's red is Ar.Y + Ar.W - C.X, since C.X scales x² - y². The
        // expected sum is about 0.982.
        Assert.Equal(0.4f + 0.6f + 0.2f * 1.5f / 17 - 0.6f / 17, probe.Ar.Y + probe.Ar.W - probe.C.X, 0.001f);

        setter.Hint = AmbientLightSetter.AmbientHint.Uniform;
        setter.SetAmbientLight();
        Assert.Equal(
            SHUtility.ToAmbientProbe(EngineSphericalHarmonicsL2.Uniform(Color.White)),
            SceneLighting.Of(Scene.Main).Ambient);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0.9f, false)]
    public void OnlyABlockedOpaqueSurfaceShowsTheGrid(bool isBlocked, float alpha, bool showsGrid)
    {
        _engine.OpenGraphics();
        LightingTemplates.AddRenderers();
        // The near face lies 0.45 ahead and reaches 1 to each side, over 65 degrees, so the
        // surface fills the picture.
        var surface = new SceneObject("Surface").AddMesh(
            new MeshBuilder().At(0, 0, 0.5f).Box(2, 2, 0.1f).Build(), Material.Unlit(new Color(0, 0, 1, alpha)));
        surface.RenderingLayers |= isBlocked ? LayerMask.Of(RenderingLayers.Blocked) : default;

        var picture = new SceneObject("Camera").Add<Camera>().Capture(200, 200);

        // The surface has no red of its own, so red above 0.3 marks a grid line. As a share of
        // 40,000 pixels, 0.03 to 0.25 means 1,200 to 10,000 of them.
        var onLines = Enumerable.Range(0, 200 * 200).Count(i => picture.GetPixel(i % 200, i / 200).R > 0.3f) / 4e4;
        Assert.InRange(onLines, showsGrid ? 0.03 : 0, showsGrid ? 0.25 : 0);
    }
}
