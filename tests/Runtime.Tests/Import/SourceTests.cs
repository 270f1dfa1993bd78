/*
 * Checks where the importer fetches a model and its buffer from, whom it shows the portal's token,
 * and how it words a failure. Two loopback servers, the portal and a stranger, answer through
 * AnswerAsync, which picks its behaviour by the last segment of the path and records the request
 * in a shared queue. A test sets the buffer's address first, since the servers read it when they
 * build the model, then imports and compares the returned id, the log and the queue. Time is a
 * manual clock that the servers' answers push forward, so minutes of waiting pass in moments.
 */
using System.Collections.Concurrent;
using Harness;
using Microsoft.AspNetCore.Http;
using Runtime.Data;
using Runtime.Import;
using Runtime.Portal;

namespace Runtime.Tests.Import;

public sealed class SourceTests : IDisposable
{
    /// <summary>
    /// Real time, unlike the manual clock: the pause between two moves of that clock, in which the
    /// client gets to run.
    /// </summary>
    private static readonly TimeSpan SilentTick = TimeSpan.FromMilliseconds(50);

    private readonly ImportRig _rig = new();
    private readonly TestModel _model = new();
    private readonly ManualTime _time = new();
    /// <summary>
    /// Filled by the servers' handlers while the test's thread waits in the import, hence a
    /// concurrent queue. It keeps the order of arrival.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = [];
    private readonly LoopbackServer _portal;
    private readonly LoopbackServer _stranger;
    /// <summary>
    /// Goes into the model whenever a server builds it, so a test must set it before it imports.
    /// </summary>
    private string _bufferUri = "data.bin";

    public SourceTests()
    {
        _portal = new LoopbackServer(context => AnswerAsync("portal", context));
        _stranger = new LoopbackServer(context => AnswerAsync("stranger", context));
        // The importer learns from here which address is the portal and which clock to measure by,
        // so both servers must be running and the configuration set before an import.
        PortalSession.Configuration = new() { Address = Task.FromResult(_portal.Address.OriginalString), Time = _time };
        GameSettings.AuthenticationToken = "secret";
        _model.AddNode("Box", mesh: _model.AddBox());
    }

    public void Dispose()
    {
        _rig.Dispose();
        _portal.Dispose();
        _stranger.Dispose();
    }

    /// <summary>
    /// The expected requests are parted by bars and stand in order of arrival. In the "moved" case
    /// the portal sees the token twice, for the model and for the redirecting address, and the
    /// stranger it redirects to sees none.
    /// </summary>
    [Theory]
    [InlineData(
        "{portal}a/model.gltf", "data.bin", "portal /a/model.gltf Bearer secret|portal /a/data.bin Bearer secret")]
    [InlineData("{portal}model.gltf", "{stranger}data.bin", "portal /model.gltf Bearer secret|stranger /data.bin")]
    [InlineData("{portal}model.gltf", "moved",
        "portal /model.gltf Bearer secret|portal /moved Bearer secret|stranger /data.bin")]
    [InlineData("{stranger}model.gltf", "data.bin", "stranger /model.gltf|stranger /data.bin")]
    [InlineData("{file}", "{portal}data.bin", "portal /data.bin")]
    public void TheTokenGoesToThePortalAlone(string source, string bufferUri, string requests)
    {
        _bufferUri = Expand(bufferUri);
        // Written in all cases but used only where the source is "{file}": a model on disk whose
        // buffer lies on the portal.
        var file = ImportRig.Write(_model.ToGltf(_bufferUri));

        // The import reports failure by an empty id, not by an exception.
        Assert.NotEqual(Guid.Empty, _rig.Import(Expand(source).Replace("{file}", file)));
        Assert.Equal(requests.Split('|'), _requests);
    }

    [Fact]
    public void ADownloadedModelCannotReadAFileOfThisDevice()
    {
        // The buffer really exists under this file address, so the import cannot fail merely
        // because nothing is there.
        _bufferUri = new Uri(ImportRig.Write(_model.Buffer, "data.bin")).AbsoluteUri;

        Assert.Equal(Guid.Empty, _rig.Import(Expand("{stranger}model.gltf")));
        _rig.Log.Expect("may refer only to web addresses");
    }

    [Fact]
    public void AFileFindsItsResourcesWhateverItsFolderIsCalled()
    {
        // The folder's "%20" and "#" are plain characters of its name and must not be unescaped or
        // cut off, while the "%20" inside the model stands for the space in "my data.bin".
        ImportRig.Write(_model.Buffer, "100%20 #1 ü/my data.bin");

        Assert.NotEqual(
            Guid.Empty, _rig.Import(ImportRig.Write(_model.ToGltf("my%20data.bin"), "100%20 #1 ü/model.gltf")));
    }

    [Fact]
    public void ASourceThatCannotBeReadFailsWithOnePlainLine()
    {
        var source = Expand("{portal}nothing.glb");
        // Four ways to fail: a 404, a server that never answers, a path that does not exist, and a
        // file of five bytes, less than the twelve of a binary glTF header.
        string[] sources = [source, Expand("{portal}silent"), "nothing.glb", ImportRig.Write("glTF\x02"u8.ToArray())];

        Assert.All(sources, each => Assert.Equal(Guid.Empty, _rig.Import(each)));
        _rig.Log.Expect($"{source} cannot be imported. Failed to download {source}: HTTP/1.1 404");
        _rig.Log.Expect("silent cannot be imported. Failed to download");
        _rig.Log.Expect("nothing.glb cannot be imported. nothing.glb cannot be opened: No such file or directory.");
        _rig.Log.Expect("model.glb cannot be imported. The file is cut short");
        Assert.DoesNotContain(_rig.Log.Messages, message => message.Text.Contains("Exception", StringComparison.Ordinal)
            || message.StackTrace.Length > 0);
        // A null source is a mistake of the caller and throws, unlike a source that merely cannot
        // be read.
        Assert.Throws<ArgumentNullException>(() => _rig.Import(source: null));
    }

    [Theory]
    [InlineData("{stranger}model.gltf", "data.bin", "stranger may not be connected to")]
    [InlineData("{portal}model.gltf", "{stranger}data.bin", "stranger may not be connected to")]
    [InlineData("{portal}model.gltf", "moved", "stranger may not be connected to")]
    [InlineData("{portal}model.gltf", "data.bin", "")]
    public void AGuestsModelReachesNoAddressOfTheHostsOwnButThePortalAndCarriesNoToken(
        string source, string bufferUri, string reason)
    {
        _bufferUri = Expand(bufferUri);
        // Built by hand rather than from a string, because the guest flag must be set before the
        // import begins.
        var importer = new GltfAssetImporter(Expand(source), null) { IsForGuest = true };

        // The stranger listens on the loopback address, as a service of the host's own machine would.
        var expected = reason.Replace("stranger", $"The address of {_stranger.Address.Host}");
        // An empty reason marks the one case that must succeed, where both model and buffer come
        // from the portal.
        Assert.Equal(reason.Length == 0, _rig.Import(importer) != Guid.Empty);
        if (reason.Length > 0)
        {
            _rig.Log.Expect(expected);
        }

        // The refusal has to come before a connection is made, also when the address is only
        // learnt from a redirect.
        Assert.DoesNotContain(_requests, request => request.StartsWith("stranger", StringComparison.Ordinal));
        // A guest's import sends no token even to the portal, which does get it in
        // TheTokenGoesToThePortalAlone.
        Assert.DoesNotContain(_requests, request => request.Contains("Bearer", StringComparison.Ordinal));
    }

    [Fact]
    public void AResourceThatStallsOrRunsOnEndsTheImportInWords()
    {
        // Both models are local files whose buffers are remote, so the log speaks of a part of the
        // model. The endless portal address below is the model itself and is reported as such.
        var stalled = ImportRig.Write(_model.ToGltf(Expand("{stranger}silent")), "stalled.gltf");
        var endless = ImportRig.Write(_model.ToGltf(Expand("{stranger}endless")), "endless.gltf");

        Assert.Equal(Guid.Empty, _rig.Import(stalled));
        Assert.Equal(Guid.Empty, _rig.Import(Expand("{portal}endless")));
        Assert.Equal(Guid.Empty, _rig.Import(endless));
        _rig.Log.Expect("stalled.gltf cannot be imported. A part of the model, ");
        _rig.Log.Expect("Request aborted");
        _rig.Log.Expect("endless cannot be imported. Failed to download");
        _rig.Log.Expect("The answer is longer than 512 MB, the most that is taken of it.");
        _rig.Log.Expect("endless.gltf cannot be imported. A part of the model, ");
    }

    // Each answer goes on without a pause long enough to count as a stall: the drip never ends, the slow answers
    // end within a download's minute but take more than the import's 70 seconds together, and the late one ends
    // past its minute before a frame has looked at the time.
    [Theory]
    [InlineData("{portal}drip", "drip: It took longer than 1 min, the most that one download may take.")]
    [InlineData("{portal}late", "late: It took longer than 1 min, the most that one download may take.")]
    [InlineData("{portal}slow/model.gltf", "slow/data.bin: The import's downloads took longer than 1.2 min")]
    public void ADownloadThatNeverStallsButNeverEndsIsCutOffInWords(string source, string reason)
    {
        // Copying with "with" keeps the portal's address and the manual clock. Seventy seconds are
        // 1.17 minutes, which the message rounds to 1.2.
        PortalSession.Configuration = PortalSession.Configuration with
        {
            MostTimePerImportDownload = TimeSpan.FromMinutes(1),
            MostTimeForImportDownloads = TimeSpan.FromSeconds(70),
        };

        Assert.Equal(Guid.Empty, _rig.Import(Expand(source)));
        _rig.Log.Expect($"Failed to download {_portal.Address.AbsoluteUri}{reason}");
    }

    /// <summary>
    /// An address without a path ends in a slash as AbsoluteUri, so the text after the placeholder
    /// must not begin with one.
    /// </summary>
    private string Expand(string text) =>
        text.Replace("{portal}", _portal.Address.AbsoluteUri).Replace("{stranger}", _stranger.Address.AbsoluteUri);

    private async Task AnswerAsync(string server, HttpContext context)
    {
        // Recorded before anything is answered, so a request is in the queue by the time the
        // client can act on its answer. Trimming drops the space left where no Authorization
        // header came.
        _requests.Enqueue($"{server} {context.Request.Path} {context.Request.Headers.Authorization}".TrimEnd());
        var isSlow = context.Request.Path.StartsWithSegments("/slow");
        switch (Path.GetFileName(context.Request.Path))
        {
            // Has to stand first: "/slow/model.gltf" would otherwise match the plain case below
            // and be answered at once. Four parts of 14 seconds make 56 for the model, within its
            // minute, but model and buffer together need 112, more than the 70 allowed.
            case var file when isSlow:
                await AnswerSlowlyAsync(
                    context, file == "model.gltf" ? _model.ToGltf(_bufferUri) : _model.Buffer, parts: 4);
                break;
            case "drip":
                // One byte every 14 seconds is never a stall, yet the fifth goes out at 70
                // seconds, past the minute. The loop lasts until the client hangs up.
                while (!context.RequestAborted.IsCancellationRequested)
                {
                    await AnswerSlowlyAsync(context, [(byte)' '], parts: 1);
                }

                break;
            case "late":
                _time.Advance(TimeSpan.FromMinutes(2));
                await context.Response.Body.WriteAsync(_model.ToGltf(_bufferUri));
                break;
            case "model.gltf":
                await context.Response.Body.WriteAsync(_model.ToGltf(_bufferUri));
                break;
            case "data.bin":
                await context.Response.Body.WriteAsync(_model.Buffer);
                break;
            case "endless":
                // Announces 2^40 bytes, 2048 times the 512 MB limit, but sends only 64 KB, so the
                // client can tell the excess from the header alone.
                context.Response.ContentLength = 1L << 40;
                await context.Response.Body.WriteAsync(new byte[1 << 16]);
                break;
            case "moved":
                context.Response.Redirect(Expand("{stranger}data.bin"));
                break;
            case "silent":
                // The clock goes on for as long as the portal keeps silent: moved once, it could move before the
                // client begins to watch for a stall, which would then never come.
                while (!context.RequestAborted.IsCancellationRequested)
                {
                    _time.Advance(TimeSpan.FromMinutes(1));
                    // Throws once the client hangs up, which ends the handler as well as the
                    // loop's condition does.
                    await Task.Delay(SilentTick, context.RequestAborted);
                }

                break;
            default:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                break;
        }
    }

    // Each part comes a little sooner than a stall would be noticed.
    private async Task AnswerSlowlyAsync(HttpContext context, byte[] body, int parts)
    {
        // Rounds up so that there are never more than the wanted parts: ten bytes in four parts
        // give 3, 3, 3 and 1. The body must not be empty, as Chunk throws on a size of zero.
        var size = (body.Length + parts - 1) / parts;
        foreach (var part in body.Chunk(size))
        {
            _time.Advance(TimeSpan.FromSeconds(14));
            await context.Response.Body.WriteAsync(part, context.RequestAborted);
            // Sends the part now; left in the buffer, it would reach the client late and look like
            // silence.
            await context.Response.Body.FlushAsync(context.RequestAborted);
            // Lets the client take in the part before the clock moves again, or several moves of
            // 14 seconds could add up to a stall.
            await Task.Delay(SilentTick, context.RequestAborted);
        }
    }
}
