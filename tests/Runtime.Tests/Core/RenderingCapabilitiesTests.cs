/*
 * Checks when a failed rendering probe is remembered in the settings and when a later pass clears
 * it; Reset comes first because RenderingCapabilities holds its state statically.
 */
using Harness;
using Runtime.Data;

namespace Runtime.Tests.Core;

public sealed class RenderingCapabilitiesTests
{
    [Theory]
    [InlineData("--flat", false)]
    [InlineData("-FORCE-D3D11", true)]
    public void APassClearsAStoredFailureUnlessItWasWonInCompatibilityMode(string argument, bool isStillRequired)
    {
        using var engine = new TestEngine(arguments: [argument]);
        GameSettings.OnBeforeSceneLoaded();
        RenderingCapabilities.Reset();

        RenderingCapabilities.SetProbeFailed(
            RenderingCapabilities.UnsupportedCapabilitiesFailure, persistCompatibility: false);
        Assert.False(GameSettings.RenderingCompatibilityRequired);
        RenderingCapabilities.SetProbeFailed("black", persistCompatibility: true);
        RenderingCapabilities.SetProbePassed();

        Assert.Equal(isStillRequired, GameSettings.RenderingCompatibilityRequired);
        Assert.False(RenderingCapabilities.SupportsRealTimeCubemap);
    }
}
