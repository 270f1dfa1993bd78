using MongoDB.Bson;
using Runtime.Import;

namespace Runtime.Portal;

/// <summary>Which portal this process talks to, and in what role.</summary>
public sealed record PortalConfiguration
{
    /// <summary>
    /// The base address, without a trailing slash. It is pending while a portal in this process starts.
    /// </summary>
    public Task<string> Address { get; init; } = Task.FromResult("http://127.0.0.1:5080");

    /// <summary>A service that answers with the caller's public address; null for the portal's own.</summary>
    public Uri? AddressEcho { get; init; }

    /// <summary>Set in the server of a lobby room, which admits only the members of this project.</summary>
    public ObjectId? RoomProjectId { get; init; }

    /// <summary>
    /// Servers of this host's own machine or networks, besides the portal, that a guest's import may reach: a guest
    /// may otherwise make the host fetch only from the open internet.
    /// </summary>
    public IReadOnlyList<System.Net.IPEndPoint> TrustedImportServers { get; init; } = [];

    /// <summary>
    /// The longest that one download of a model or of what it refers to may take, however steadily it arrives.
    /// </summary>
    public TimeSpan MostTimePerImportDownload { get; init; } = PortalDownloadProvider.MostTimePerDownload;

    /// <summary>The longest that all the downloads of one import may take together.</summary>
    public TimeSpan MostTimeForImportDownloads { get; init; } = PortalDownloadProvider.MostTimePerImport;

    /// <summary>
    /// The clock by which a transfer counts as stalled. The network does not wait for a stepped game clock.
    /// </summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
