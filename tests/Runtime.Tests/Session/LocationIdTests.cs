/*
 * Runs the location id lookup against a local echo server that fails a chosen number of times,
 * then compares both the id and the number of requests made. The settings and the server's address
 * must be in place before the lookup starts.
 */
using Harness;
using Microsoft.AspNetCore.Http;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Portal;

namespace Runtime.Tests.Session;

public sealed class LocationIdTests
{
    /// <summary>
    /// Two failures are outlasted by a third request; after three the id falls back to the loopback
    /// address, still with the suffix. A single location gets no suffix, and neither it nor offline
    /// mode sends a request.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, "127.0.0.1", 0)]
    [InlineData(false, true, 0, "127.0.0.1-attic", 0)]
    [InlineData(false, false, 2, "203.0.113.7-attic", 3)]
    [InlineData(false, false, 3, "127.0.0.1-attic", 3)]
    public void TheIdIsThePublicAddressWhereItMattersAndCanBeHad(
        bool isSingleLocation, bool isOffline, int failures, string expectedId, int expectedRequests)
    {
        var requests = 0;
        using var engine = new TestEngine();
        using var echo = new LoopbackServer(context =>
        {
            // Increment returns the new count, so with failures = 2 requests 1 and 2 get 503 and
            // the third 200.
            context.Response.StatusCode = Interlocked.Increment(ref requests) <= failures ? 503 : 200;
            return context.Response.WriteAsync("203.0.113.7");
        });
        GameSettings.OnBeforeSceneLoaded();
        (GameSettings.SingleLocation, GameSettings.OfflineMode) = (isSingleLocation, isOffline);
        GameSettings.LocationIdSuffix = "-attic";
        PortalSession.Configuration = new PortalConfiguration { AddressEcho = echo.Address };

        var id = engine.Run(() => LocationCreator.DetermineLocationIdAsync(CancellationToken.None));

        Assert.Equal((expectedId, expectedRequests), (id, requests));
    }
}
