/*
 * Trades a one-time code for a token and serves the requests made with that token. SignInAsync
 * redeems the code under the limiter, issues a token and answers through DescribeAsync, which also
 * serves /otp/authenticate. The other handlers receive their Caller from the gate. A failed
 * sign-in and a sign-out both call Renew, so that a usable code is on show for the next attempt.
 */
using Engine.Networking;

namespace Portal;

/// <summary>Sign-in and sign-out, the user and the user's projects.</summary>
internal sealed class AccountEndpoints(
    Accounts accounts, OneTimeCodes codes, StandingCode standingCode, GuessLimiter limiter)
{
    public void Map(IEndpointRouteBuilder routes, Gate gate)
    {
        routes.MapPost("/otp", SignInAsync);
        routes.MapPost("/otp/remove", gate.ForUsers(SignOutAsync));
        routes.MapGet("/otp/authenticate", gate.ForUsersAndRooms(DescribeAsync));
        routes.MapPost("/user/update-name", gate.ForUsers(RenameAsync));
        routes.MapGet("/Asset/projects", gate.ForUsersAndRooms(ListProjectsAsync));
    }

    private async Task SignInAsync(HttpContext http)
    {
        var code = await http.ReadJsonAsync<string>();
        // Null means that the code was not redeemed. After too many misses Attempt throws instead,
        // and the renewal below is not reached.
        if (limiter.Attempt(PeerOrigin.Of(http.RemoteAddress)!, () => codes.Redeem(code)) is not { } userId)
        {
            standingCode.Renew();
            throw new Refusal(StatusCodes.Status401Unauthorized, "The code is wrong, used up or expired.");
        }

        // The token was stored just before, so FindCaller finds it and returns a Caller that
        // carries it into the reply.
        await DescribeAsync(http, accounts.FindCaller(accounts.IssueToken(userId))!);
    }

    private Task SignOutAsync(HttpContext http, Caller caller)
    {
        accounts.RevokeToken(caller.Token);
        standingCode.Renew();
        return Task.CompletedTask;
    }

    private Task DescribeAsync(HttpContext http, Caller caller) => http.WriteJsonAsync(new
    {
        caller.Account.Id,
        caller.Account.Name,
        Email = $"{caller.Account.Login.ToLowerInvariant().Replace(' ', '.')}@localhost",
        accounts.OrganizationId,
        AuthenticationToken = caller.Token,
    });

    private async Task RenameAsync(HttpContext http, Caller caller)
    {
        var name = (await http.ReadJsonAsync<string>()).Trim();
        if (!Accounts.IsValidName(name))
        {
            throw Refusal.BadRequest($"A name has 1 to {Accounts.MaxNameLength} printable characters.");
        }

        accounts.Rename(caller.Account.Id, name);
    }

    private Task ListProjectsAsync(HttpContext http, Caller caller) =>
        http.WriteJsonAsync(caller.ProjectIds.Select(accounts.GetProject));
}
