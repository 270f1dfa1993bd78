/*
 * Wraps endpoint handlers so that they run only once the request's token has been matched to a
 * caller, which they receive as an argument. ForUsersAndRooms asks the lobby only when the
 * accounts do not know the token.
 */
namespace Portal;

/// <summary>Lets a request through to its handler only with a valid bearer token.</summary>
internal sealed class Gate(Accounts accounts, Lobby lobby)
{
    private const string Scheme = "Bearer";

    public RequestDelegate ForUsers(Func<HttpContext, Caller, Task> handler) => Guard(handler, accounts.FindCaller);

    public RequestDelegate ForUsersAndRooms(Func<HttpContext, Caller, Task> handler) =>
        Guard(handler, token => accounts.FindCaller(token) ?? lobby.FindCaller(token));

    /// <summary>
    /// A missing header reads as an empty string, which splits into one part instead of two, so it
    /// is refused before any lookup.
    /// </summary>
    private static RequestDelegate Guard(Func<HttpContext, Caller, Task> handler, Func<string, Caller?> identify) =>
        http => http.Request.Headers.Authorization.ToString().Split(' ') is [Scheme, var token]
            && identify(token) is { } caller
                ? handler(http, caller)
                : throw new Refusal(StatusCodes.Status401Unauthorized, "Sign in first.");
}
