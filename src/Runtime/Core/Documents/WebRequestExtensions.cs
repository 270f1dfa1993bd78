using System.Text.Json;
using Engine;
using Runtime.Data;

namespace Runtime.Utils;

/// <summary>What every request to the portal has in common.</summary>
public static class WebRequestExtensions
{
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
        if (request.Result != WebRequestResult.Success)
        {
            throw new HttpRequestException(
                request.Result == WebRequestResult.ProtocolError ? DescribeProblem(request) : request.Error);
        }
    }

    private static string DescribeProblem(WebRequest request)
    {
        if (ReadProblem(request.ResponseText) is not { } problem)
        {
            return $"{request.Error}: Only obsolete endpoints do not return standardized problem details.";
        }

        if (!string.IsNullOrEmpty(problem.Exception))
        {
            Log.Error(problem.Exception);
        }

        return $"{problem.Title} ({problem.Status}) {request.Method} {problem.Instance}: {problem.Detail}";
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
