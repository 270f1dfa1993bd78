using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Harness;

/// <summary>A web server on a free loopback port that answers every request through one function.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _server;

    public LoopbackServer(RequestDelegate answer)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        _server = builder.Build();
        _server.Run(answer);

        // Off the main thread, whose continuations only run while frames are stepped.
        Task.Run(() => _server.StartAsync()).Wait();
        Address = new Uri(_server.Urls.Single());
    }

    public Uri Address { get; }

    /// <summary>Where it listens, for a rule that lets a request through to it.</summary>
    public System.Net.IPEndPoint EndPoint => new(System.Net.IPAddress.Loopback, Address.Port);

    public void Dispose() => Task.Run(async () =>
    {
        await _server.StopAsync(new CancellationToken(canceled: true));
        await _server.DisposeAsync();
    }).Wait();
}
