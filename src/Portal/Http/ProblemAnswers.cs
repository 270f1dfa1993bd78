/*
 * Wraps the rest of the pipeline and answers its failures, whether they arrive as an exception or
 * as a bare error status. InvokeAsync chooses the status and sentence, and AnswerAsync writes
 * them. Both paths need a response that has not started, since its status and headers are fixed
 * from then on.
 */
using Microsoft.AspNetCore.WebUtilities;

namespace Portal;

/// <summary>Gives every failed request a body in the problem-details form.</summary>
internal sealed class ProblemAnswers(Action<Exception> reportFailure)
{
    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
            // Covers errors set without an exception, such as the 404 that is left when no route
            // matches.
            if (http.Response is { HasStarted: false, StatusCode: >= StatusCodes.Status400BadRequest })
            {
                await AnswerAsync(http, http.Response.StatusCode, "The portal does not offer this request.");
            }
        }
        catch (Exception exception) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            // The server itself throws BadHttpRequestException, for example with status 413 for a
            // body over the limit.
            await (exception switch
            {
                Refusal refusal => AnswerAsync(http, refusal.Status, refusal.Message),
                BadHttpRequestException bad => AnswerAsync(http, bad.StatusCode, bad.Message),
                _ => AnswerOwnFailureAsync(http, exception),
            });
        }
    }

    private static Task AnswerAsync(HttpContext http, int status, string detail)
    {
        // Drops headers that the handler may have set before it failed.
        http.Response.Clear();
        http.Response.StatusCode = status;
        var (title, instance) = (ReasonPhrases.GetReasonPhrase(status), http.Request.Path.Value);
        return http.WriteJsonAsync(new { title, status, detail, instance }, "application/problem+json");
    }

    private Task AnswerOwnFailureAsync(HttpContext http, Exception exception)
    {
        // The exception's own text goes only to this callback, while the sender gets a fixed
        // sentence.
        reportFailure(exception);
        return AnswerAsync(http, StatusCodes.Status500InternalServerError, "The portal could not do that.");
    }
}
