/*
 * Runs a loopback HTTP server that passes requests on to the portal and lets a delegate chosen by
 * path write the body of the answer. A test points its client at Address, registers delegates with
 * Spoil or SpoilOnce, and reads the recorded bodies through Requests. ForwardAsync sets the
 * portal's status before it calls the delegate, so a delegate that sets none keeps the portal's.
 * Server handlers and the test use the queue and the dictionary at the same time, hence the
 * concurrent collections.
 */
using System.Collections.Concurrent;
using System.Text;
using Harness;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Extensions;

namespace Runtime.Tests.AssetManagement;

/// <summary>Stands between a client and a portal, notes every request, and spoils the answers it is told to.</summary>
internal sealed class FaultyProxy : IDisposable
{
    private static readonly HttpClient Http = new();

    private readonly string _portalAddress;
    private readonly LoopbackServer _server;
    private readonly ConcurrentQueue<(string Path, byte[] Body)> _requests = [];
    private readonly ConcurrentDictionary<string, Fault> _faults = [];

    public FaultyProxy(string portalAddress) => (_portalAddress, _server) = (portalAddress, new(ForwardAsync));

    /// <summary>Answers in the portal's place, given the body that the portal answered.</summary>
    public delegate Task Fault(HttpContext http, byte[] answer);

    public static Fault Pass { get; } = Edit(answer => answer);

    /// <summary>
    /// Ends when the client gives up on the request, which cancels the delay. The portal has
    /// handled the request by then.
    /// </summary>
    public static Fault Stall { get; } = (http, _) => Task.Delay(Timeout.Infinite, http.RequestAborted);

    /// <summary>Closes the connection one byte short of what the answer announces.</summary>
    public static Fault Drop { get; } = async (http, answer) =>
    {
        http.Response.ContentLength = answer.Length + 1;
        await http.Response.Body.WriteAsync(answer);
        await http.Response.Body.FlushAsync();
    };

    public string Address => _server.Address.AbsoluteUri.TrimEnd('/');

    public static Fault Edit(Func<byte[], byte[]> edit) =>
        (http, answer) => http.Response.Body.WriteAsync(edit(answer)).AsTask();

    public static Fault Answer(int status, string body = "") => (http, _) =>
    {
        http.Response.StatusCode = status;
        return http.Response.WriteAsync(body);
    };

    public static Fault After(Task release) => async (http, answer) =>
    {
        await release;
        await Pass(http, answer);
    };

    /// <summary>Applies to all requests for the path from now on.</summary>
    public void Spoil(string path, Fault fault) => _faults[path] = fault;

    public void SpoilOnce(string path, Fault fault) => Spoil(path, (http, answer) =>
    {
        // Pass goes back in before the fault runs, so a request that comes while the fault is
        // still writing is answered truly.
        Spoil(path, Pass);
        return fault(http, answer);
    });

    /// <summary>The bodies of the requests for the path so far.</summary>
    public string[] Requests(string path) =>
        [.. _requests.Where(request => request.Path == path).Select(request => Encoding.UTF8.GetString(request.Body))];

    public void Dispose() => _server.Dispose();

    private async Task ForwardAsync(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        // The fault is picked before the portal is asked, so a Spoil call made meanwhile affects
        // later requests, not this one.
        var (path, fault) = (http.Request.Path.Value!, _faults.GetValueOrDefault(http.Request.Path.Value!, Pass));
        // Recorded ahead of the forwarding and the fault, so a test can see a request whose answer
        // is still held back.
        _requests.Enqueue((path, body.ToArray()));

        using var request = new HttpRequestMessage(
            HttpMethod.Parse(http.Request.Method), _portalAddress + http.Request.GetEncodedPathAndQuery());
        request.Content = new ByteArrayContent(body.ToArray());
        request.Headers.TryAddWithoutValidation("Authorization", http.Request.Headers.Authorization.ToString());
        using var response = await Http.SendAsync(request);
        http.Response.StatusCode = (int)response.StatusCode;
        await fault(http, await response.Content.ReadAsByteArrayAsync());
    }
}
