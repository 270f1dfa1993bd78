using Harness;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Core;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnErrorStatusKeepsItsBodyAndCountsBothDirections()
    {
        using var server = new LoopbackServer(async context =>
        {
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
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        var aborted = new WebRequest(HttpMethod.Get, server.Address);
        var timed = new WebRequest(HttpMethod.Get, server.Address) { Timeout = TimeSpan.FromMilliseconds(50) };
        var both = Task.WhenAll(aborted.SendAsync(), timed.SendAsync());
        _engine.StepUntil(() => aborted.DownloadedBytes == 4);
        aborted.Abort();
        _engine.Run(() => both);

        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Request timed out"), (timed.Result, timed.Error));
    }

    [Fact]
    public void ARedirectDoesNotCarryTheToken()
    {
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
}
