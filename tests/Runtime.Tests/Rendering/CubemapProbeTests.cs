/*
 * Checks the probe that decides whether real-time cubemaps are supported, first as a whole on a
 * working device and then its test of a single face. The probe and the capabilities keep static
 * state, so the first test resets them before it starts.
 */
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Data;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public sealed class CubemapProbeTests
{
    [Fact]
    public void AWorkingDevicePassesOnceAndLeavesNothingBehind()
    {
        using var engine = new TestEngine().OpenGraphics();
        RenderingCapabilities.Reset();
        RealTimeCubemapProbe.Reset();

        RealTimeCubemapProbe.Initialize();
        // The second call must not start another probe, hence the single log line below.
        RealTimeCubemapProbe.Initialize();
        engine.Step(15);

        Assert.True(RenderingCapabilities.SupportsRealTimeCubemap);
        Assert.Equal(1, engine.Log.Count("probe passed"));
        Assert.Empty(Scene.Main.Roots);
        Assert.Equal(0, GraphicsDevice.ObjectCount);
        // The verdict is static and would otherwise carry over into other tests.
        RenderingCapabilities.Reset();
    }

    [Theory]
    [InlineData(51, 0, null)]
    [InlineData(52, 0, "readback-color-face-3")]
    [InlineData(52, 0.25f, "readback-color-face-3")]
    [InlineData(1, float.NaN, "readback-nan-face-3")]
    public void AFaceMayHaveAFewWrongPixelsButNoneThatIsNotANumber(int wrong, float blue, string? failure)
    {
        var pixels = Enumerable.Range(0, 1024).Select(i => new Color(0.1f, 0.2f, i < wrong ? blue : 0.8f)).ToArray();

        Assert.Equal(failure, RealTimeCubemapProbe.ValidateFace(pixels, (CubeFace)3));
    }
}
