using System.Text.Json;
using Engine;
using Runtime.Data;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace Runtime.Utils;

/// <summary>What every request to the portal has in common.</summary>
public static class WebRequestExtensions
{
    /// <summary>How much of an error body that is not problem details goes into the log.</summary>
    public const int MostLoggedCharacters = 200;

    /// <summary>Lets the request carry a sign-in token.</summary>
    public static WebRequest WithBearer(this WebRequest request, string? token)
    {
        request.Headers["Authorization"] = $"Bearer {token}";
        return request;
    }

    /// <summary>Throws unless the request, which has ended, succeeded; the message is fit to show to a user.</summary>
    /// <exception cref="HttpRequestException" />
    public static void EnsureSuccess(this WebRequest request)
    {
        if (request.Result == WebRequestResult.ProtocolError)
        {
            throw new HttpRequestException(DescribeProblem(request), null, (HttpStatusCode)request.StatusCode);
        }

        if (request.Result != WebRequestResult.Success)
        {
            throw new HttpRequestException(request.Error);
        }
    }

    private static string DescribeProblem(WebRequest request)
    {
        if (ReadProblem(request.ResponseText) is not { } problem)
        {
            // The text is fixed, so the log keeps what the portal did say, for whoever looks after it.
            Log.Warning($"{request.Method} {request.Uri.AbsolutePath} answered {request.Error}: {Excerpt(request.ResponseText)}");
            return $"{request.Error}: Only obsolete endpoints do not return standardized problem details.";
        }

        if (!string.IsNullOrEmpty(problem.Exception))
        {
            Log.Error(problem.Exception);
        }

        return $"{problem.Title} ({problem.Status}) {request.Method} {problem.Instance}: {problem.Detail}";
    }

    private static string Excerpt(string body)
    {
        var line = string.Join(' ', body.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));
        return line.Length <= MostLoggedCharacters ? line : $"{line[..MostLoggedCharacters]}…";
    }

    // Any JSON object reads as problem details, so one that names neither a title nor a status is some other answer.
    private static ProblemDetails? ReadProblem(string body)
    {
        try
        {
            return PortalJson.Read<ProblemDetails>(body) is { } problem
                && (!string.IsNullOrWhiteSpace(problem.Title) || problem.Status != 0)
                    ? problem
                    : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
