/*
 * Keeps the list of rooms, starts their servers and recognises those servers by token. AddAsync
 * lets Start create and list a room under the lock, then waits outside it until the server
 * listens, so other calls go on meanwhile. Lookups go through LiveRooms, which first drops rooms
 * whose process has ended. After CloseAsync, Start refuses new rooms.
 */
using System.ComponentModel;

namespace Portal;

/// <summary>The rooms. Each lasts as long as its server's process, and none outlasts the portal.</summary>
internal sealed class Lobby
{
    private readonly Lock _lock = new();
    private readonly List<Room> _rooms = [];
    private readonly string _folder;
    private readonly string? _serverProgram;
    /// <summary>
    /// Asked only when a room starts, because a portal that listens on port 0 learns its address
    /// after the lobby is made.
    /// </summary>
    private readonly Func<string> _portalAddress;
    private bool _isClosed;

    public Lobby(string folder, string? serverProgram, Func<string> portalAddress)
    {
        (_folder, _serverProgram, _portalAddress) = (Path.GetFullPath(folder), serverProgram, portalAddress);

        // What is here was left by a portal that was killed.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public IEnumerable<Room> OpenRooms => LiveRooms().Where(room => room.IsOpen);

    /// <summary>Starts a room's server and returns the room once that listens.</summary>
    public async Task<Room> AddAsync(string name, string projectId)
    {
        var room = Start(name, projectId);
        // On failure this closes the room and throws, and the next LiveRooms call removes it,
        // which frees its name.
        await room.WaitUntilOpenAsync();
        return room;
    }

    /// <summary>The room's server whose token this is, if any.</summary>
    public Caller? FindCaller(string token)
    {
        var hash = Secrets.Hash(token);
        // Searches the live rooms and not just the open ones, so a server is recognised even
        // before it listens.
        return LiveRooms().FirstOrDefault(room => room.TokenHash == hash) is { } found
            ? new Caller(new Account(found.Id, "room", found.Name), token, [found.ProjectId])
            : null;
    }

    public Task CloseAsync()
    {
        lock (_lock)
        {
            // Setting the flag and taking the list under one lock means that no room can be added
            // between the two and be left running.
            _isClosed = true;
            return Task.WhenAll(LiveRooms().Select(room => room.CloseAsync()));
        }
    }

    private Room Start(string name, string projectId)
    {
        lock (_lock)
        {
            if (_isClosed)
            {
                throw Unavailable("The portal is stopping.");
            }

            // Rooms still starting count as well, so two simultaneous requests cannot both get the
            // name.
            if (LiveRooms().Any(room => room.Name == name))
            {
                throw new Refusal(StatusCodes.Status409Conflict, "There is a room of that name already.");
            }

            var program = _serverProgram ?? ServerProgram.Find()
                ?? throw Unavailable("The application has not been built on the portal's machine.");
            try
            {
                // The constructor starts the process; if that throws, nothing has been added to
                // the list.
                _rooms.Add(new Room(name, projectId, program, _portalAddress(), _folder));
                return _rooms[^1];
            }
            catch (Win32Exception)
            {
                throw Unavailable("The room's server could not be started.");
            }
        }
    }

    private static Refusal Unavailable(string detail) => new(StatusCodes.Status503ServiceUnavailable, detail);

    private Room[] LiveRooms()
    {
        lock (_lock)
        {
            _rooms.RemoveAll(room => room.HasEnded);
            // A copy, so callers can go through it without holding the lock.
            return [.. _rooms];
        }
    }
}
