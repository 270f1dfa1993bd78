namespace Portal;

/// <summary>The lobby's rooms, the probe by which clients see that it is reachable, and the address echo.</summary>
internal sealed class LobbyEndpoints(Lobby lobby)
{
    public void Map(IEndpointRouteBuilder routes, Gate gate)
    {
        routes.MapMethods("/", [HttpMethods.Head], _ => Task.CompletedTask);
        routes.MapGet("/ip", EchoAddressAsync);
        routes.MapGet("/lobby/get-rooms", gate.ForUsers(ListAsync));
        routes.MapPost("/lobby/add-room", gate.ForUsers(AddAsync));
        routes.MapDelete("/lobby/remove-room", gate.ForUsers(RemoveAsync));
    }

    private static Task EchoAddressAsync(HttpContext http)
    {
        http.Response.ContentType = "text/plain";
        return http.Response.WriteAsync(http.RemoteAddress);
    }

    // The servers run on this machine, so the name by which the caller reached the portal reaches them too.
    private static object Describe(HttpContext http, Room room) =>
        new { room.Name, Address = http.Request.Host.Host.Trim('[', ']'), room.Port, room.ProjectId };

    private Task ListAsync(HttpContext http, Caller caller) => http.WriteJsonAsync(
        lobby.OpenRooms.Where(room => caller.ProjectIds.Contains(room.ProjectId)).Select(room => Describe(http, room)));

    // "group" and "version" would choose among builds of the server; this portal has just the one.
    private async Task AddAsync(HttpContext http, Caller caller)
    {
        var projectId = caller.RequireMemberOf(http.Text("projectId"));
        var name = http.Text("name").Trim();
        if (!Accounts.IsValidName(name))
        {
            throw Refusal.BadRequest($"A room's name has 1 to {Accounts.MaxNameLength} printable characters.");
        }

        await http.WriteJsonAsync(Describe(http, await lobby.AddAsync(name, projectId)));
    }

    private Task RemoveAsync(HttpContext http, Caller caller)
    {
        var name = http.Text("name");
        var room = lobby.OpenRooms.FirstOrDefault(room => room.Name == name) ?? throw Refusal.NotFound("room");
        caller.RequireMemberOf(room.ProjectId);
        return room.CloseAsync();
    }
}
