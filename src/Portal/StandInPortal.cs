using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Portal;

/// <summary>A running stand-in for the web portal and its lobby. Disposing it ends the rooms' servers too.</summary>
public sealed class StandInPortal : IAsyncDisposable, IDisposable
{
    /// <summary>Enough for any JSON request; uploads raise the limit once their sender is known.</summary>
    private const int MaxRequestBytes = 64 * 1024;

    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(1);

    private readonly FileStream _claim;
    private readonly Database _database;
    private readonly Accounts _accounts;
    private readonly OneTimeCodes _codes;
    private readonly StandingCode _standingCode;
    private readonly Lobby _lobby;
    private readonly WebApplication _web;
    private int _isDisposed;

    private StandInPortal(PortalOptions options, FileStream claim, Database database)
    {
        (_claim, _database) = (claim, database);
        _accounts = new Accounts(database);
        _codes = new OneTimeCodes(database, options.Time);
        _standingCode = new StandingCode(_accounts, _codes, options.ShowCode);
        _lobby = new Lobby(Path.Combine(options.DataPath, "Rooms"), options.ServerProgram, () => Address);
        var blobs = new BlobFiles(Path.Combine(options.DataPath, "Blobs"));

        _web = CreateWebApplication(options.Urls);
        _web.Use(new ProblemAnswers(options.ReportFailure).InvokeAsync);
        var gate = new Gate(_accounts, _lobby);
        new AccountEndpoints(_accounts, _codes, _standingCode, new GuessLimiter(options.Time)).Map(_web, gate);
        new AssetEndpoints(new AssetCatalogue(database), blobs).Map(_web, gate);
        new LobbyEndpoints(_lobby).Map(_web, gate);
    }

    /// <summary>The base address for clients on this machine, without a trailing slash.</summary>
    public string Address => ListeningAt.First().Replace("//0.0.0.0", "//127.0.0.1").Replace("//[::]", "//127.0.0.1");

    internal IEnumerable<string> ListeningAt => _web.Urls;

    /// <summary>
    /// Starts on a pool thread, so the caller is not held up, and shows a fresh code once it listens, if asked to.
    /// </summary>
    public static Task<StandInPortal> StartAsync(PortalOptions options) => Task.Run(async () =>
    {
        if (options.Urls.Contains("https:", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("The portal speaks plain HTTP; for HTTPS, put a reverse proxy in front of it.");
        }

        var claim = Claim(options.DataPath);
        Database? database = null;
        StandInPortal? portal = null;
        try
        {
            database = new Database(options.DataPath);
            portal = new StandInPortal(options, claim, database);
            await portal._web.StartAsync();
            if (options.ShowsCodeAtStart)
            {
                portal._standingCode.Renew();
            }

            return portal;
        }
        catch
        {
            await (portal?.DisposeAsync() ?? ValueTask.CompletedTask);
            database?.Dispose();
            claim.Dispose();
            throw;
        }
    });

    /// <summary>A one-time code for the first user, or for the named one, who is added if new.</summary>
    public string IssueCode(string? userName = null) =>
        _codes.Issue((userName is null ? _accounts.FirstUser : _accounts.FindOrAddUser(userName)).Id);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _isDisposed, 1) == 0)
        {
            await _lobby.CloseAsync().ConfigureAwait(false);
            await _web.StopAsync().ConfigureAwait(false);
            await _web.DisposeAsync().ConfigureAwait(false);
            _database.Dispose();
            _claim.Dispose();
        }
    }

    /// <summary>Blocks until the portal has stopped; safe on a thread that has a synchronisation context.</summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    // A portal begins by clearing away unfinished uploads and rooms, which must not be those of a running one.
    private static FileStream Claim(string dataPath) => new(
        Path.Combine(Directory.CreateDirectory(dataPath).FullName, "portal.lock"),
        FileMode.OpenOrCreate,
        FileAccess.ReadWrite,
        FileShare.None);

    // The empty builder reads no settings from files or the environment, logs nothing and starts fastest.
    private static WebApplication CreateWebApplication(string urls)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls(urls).ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        return builder.Build();
    }

    /// <summary>Leaves Ctrl-C and other signals to the program that the portal runs in.</summary>
    private sealed class OwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
