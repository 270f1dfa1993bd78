/*
 * Sends WebRequest to real servers on the loopback address and checks how each exchange ends. A
 * test gives its server a handler that misbehaves in one way, lets the engine run until the
 * request's task is done, and then reads the outcome from the request itself, since failures
 * arrive as Result and Error and not as exceptions. The last theory needs no server and checks the
 * address rule of PublicAddress alone.
 */
using Harness;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Core;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no two cases share an engine.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnErrorStatusKeepsItsBodyAndCountsBothDirections()
    {
        using var server = new LoopbackServer(async context =>
        {
            // Reading the whole upload first lets all 200,000 bytes be sent and counted before the
            // 404 goes out.
            await context.Request.Body.CopyToAsync(Stream.Null);
            context.Response.StatusCode = 404;
            await context.Response.WriteAsync("gone");
        });
        var request = new WebRequest(HttpMethod.Post, server.Address) { Body = new byte[200_000] };
        _engine.Run(() => request.SendAsync());

        Assert.Equal((WebRequestResult.ProtocolError, 404), (request.Result, request.StatusCode));
        Assert.Equal(("gone", 200_000, 4), (request.ResponseText, request.UploadedBytes, request.DownloadedBytes));
    }

    [Fact]
    public void AStalledAnswerEndsByAbortOrByTimeOut()
    {
        using var server = new LoopbackServer(async context =>
        {
            await context.Response.WriteAsync("part");
            // After four bytes the answer stays open until the client leaves, so only an abort or
            // a timeout can end it.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        var aborted = new WebRequest(HttpMethod.Get, server.Address);
        var timed = new WebRequest(HttpMethod.Get, server.Address) { Timeout = TimeSpan.FromMilliseconds(50) };
        var both = Task.WhenAll(aborted.SendAsync(), timed.SendAsync());
        // Waiting for the four bytes of "part" makes the abort strike in the middle of an answer
        // and not before the connection stands.
        _engine.StepUntil(() => aborted.DownloadedBytes == 4);
        aborted.Abort();
        _engine.Run(() => both);

        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Request timed out"), (timed.Result, timed.Error));
    }

    [Fact]
    public void ARedirectDoesNotCarryTheToken()
    {
        // This server echoes the Authorization header it received. "[]" therefore proves two
        // things: the redirect was followed, and the header stayed behind.
        using var elsewhere = new LoopbackServer(
            context => context.Response.WriteAsync($"[{context.Request.Headers.Authorization}]"));
        using var server = new LoopbackServer(context =>
        {
            context.Response.Redirect(elsewhere.Address.ToString());
            return Task.CompletedTask;
        });
        var request = new WebRequest(HttpMethod.Get, server.Address) { Headers = { ["Authorization"] = "Bearer x" } };

        Assert.Equal("[]", _engine.Run(() => request.SendAsync()).ResponseText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerLongerThanItsBoundEndsTheRequestBeforeItIsKept(bool announcesItsLength)
    {
        const int Bound = 1 << 20;
        using var server = new LoopbackServer(async context =>
        {
            // An announced length of 2^40 bytes can be refused from the header alone. With null no
            // length is announced, so the excess shows only as the bytes are counted.
            context.Response.ContentLength = announcesItsLength ? 1L << 40 : null;
            var chunk = new byte[64 << 10];
            // The handler writes 64 KB at a time without end, so the test finishes only if the
            // request hangs up by itself.
            while (!context.RequestAborted.IsCancellationRequested)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            }
        });
        var request = new WebRequest(HttpMethod.Get, server.Address) { MaxResponseBytes = Bound };
        _engine.Run(() => request.SendAsync());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("The answer is longer than 1 MB, the most that is taken of it.", request.Error);
        Assert.InRange(request.DownloadedBytes, 0, Bound);
        // Nothing of the oversized answer is handed out, not even the part that fitted within the
        // bound.
        Assert.Empty(request.ResponseBody);
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("localhost", false)]
    [InlineData("127.0.0.1", true)]
    public void ARefusedAddressIsNotConnectedToWhateverNameLeadsThere(string host, bool isAllowed)
    {
        // The handler runs on the server's threads, hence the interlocked increment.
        var requests = 0;
        using var server = new LoopbackServer(context =>
        {
            Interlocked.Increment(ref requests);
            return context.Response.WriteAsync("here");
        });
        // Only the host changes and the port stays. The predicate is given an end point and not a
        // name, so "localhost" has to be judged by the address it leads to.
        var uri = new UriBuilder(server.Address) { Host = host }.Uri;
        var request = new WebRequest(HttpMethod.Get, uri)
        {
            AllowsAddress = endPoint => isAllowed && endPoint.Port == server.Address.Port,
        };
        _engine.Run(() => request.SendAsync());

        Assert.Equal(isAllowed ? WebRequestResult.Success : WebRequestResult.ConnectionError, request.Result);
        // A count of zero shows that the refusal came before the request was sent, not that its
        // answer was dropped afterwards.
        Assert.Equal(isAllowed ? 1 : 0, requests);
    }

    [Fact]
    public void ARedirectToARefusedAddressIsNotFollowed()
    {
        var reached = false;
        using var inside = new LoopbackServer(context =>
        {
            reached = true;
            return Task.CompletedTask;
        });
        using var outside = new LoopbackServer(context =>
        {
            // The predicate accepts only the outer server's port, so the first hop passes and the
            // redirect's target fails. This shows that the check is made anew for each connection
            // and not just for the first address.
            context.Response.Redirect(new UriBuilder(inside.Address) { Host = "localhost" }.Uri.ToString());
            return Task.CompletedTask;
        });
        var request = new WebRequest(HttpMethod.Get, outside.Address)
        {
            AllowsAddress = endPoint => endPoint.Port == outside.Address.Port,
        };
        _engine.Run(() => request.SendAsync());

        Assert.Equal((WebRequestResult.ConnectionError, false), (request.Result, reached));
        Assert.Contains("may not be connected to", request.Error);
    }

    [Theory]
    [InlineData("8.8.8.8", true)]
    [InlineData("2a00:1450:4001:82b::200e", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.255.0.9", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("10.1.2.3", false)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("172.32.0.1", true)]
    [InlineData("192.168.1.1", false)]
    [InlineData("169.254.169.254", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("224.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("::", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("::ffff:192.168.0.1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("fd00::1", false)]
    [InlineData("2002:7f00:1::", false)]
    [InlineData("64:ff9b::7f00:1", false)]
    public void OnlyAddressesOfTheOpenInternetArePublic(string address, bool isPublic) =>
        Assert.Equal(isPublic, PublicAddress.Is(System.Net.IPAddress.Parse(address)));
}
