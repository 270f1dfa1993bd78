/*
 * Checks sign-in codes, tokens and user names by sending HTTP requests to a portal that runs on a
 * temporary folder. The test framework builds this class anew for each test, so each gets its own
 * PortalRig with its own portal, data and clock. Codes come from the lines the portal prints or
 * from IssueCode, and expiry and lockout are reached by moving the rig's clock instead of waiting.
 * Disposing the rig also fails the test if the portal reported a failure meanwhile.
 */
using System.Diagnostics;
using System.Text;
using static System.Net.HttpStatusCode;

namespace Portal.Tests;

public sealed class AccountTests : IDisposable
{
    private readonly PortalRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ThePrintedCodeWorksOnceHoweverItIsTyped()
    {
        // Assert.Single also demands that starting the portal printed exactly one line.
        var code = PortalRig.CodeIn(Assert.Single(_rig.Terminal));

        // The code still counts in lower case, without dashes and with a space at each end. This
        // use spends it, so the next request is refused although it sends the code exactly as
        // printed.
        Assert.Equal(OK, _rig.Send("POST /otp", body: $" {code.ToLowerInvariant().Replace("-", "")} ").Status);
        Assert.Equal(Unauthorized, _rig.Send("POST /otp", body: code).Status);
    }

    [Fact]
    public void AnExpiredCodeIsRefusedAndAFreshOnePrinted()
    {
        _rig.Wait(TimeSpan.FromMinutes(16));

        // Single runs before the request is sent, so the wait alone must not have printed a second
        // code. The refused request does, and Last picks that one up below.
        Assert.Equal(Unauthorized, _rig.Send("POST /otp", body: PortalRig.CodeIn(_rig.Terminal.Single())).Status);
        Assert.Equal(OK, _rig.Send("POST /otp", body: PortalRig.CodeIn(_rig.Terminal.Last())).Status);
    }

    [Fact]
    public void WrongGuessesLockOutEvenTheRightCodeForAMinute()
    {
        var code = _rig.Portal.IssueCode();
        // The query is lazy: nothing is sent until Count enumerates it. Twelve guesses then race,
        // and exactly five may be judged as wrong codes, so the counting must hold under parallel
        // requests.
        var guesses = Enumerable.Range(0, 12).AsParallel().Select(i => _rig.Send("POST /otp", body: $"{i}").Status);

        Assert.Equal(5, guesses.Count(status => status == Unauthorized));
        Assert.Equal(TooManyRequests, _rig.Send("POST /otp", body: code).Status);
        _rig.Wait(TimeSpan.FromMinutes(1));
        Assert.Equal(OK, _rig.Send("POST /otp", body: code).Status);
    }

    [Fact]
    public void ATokenAndANameOutlastARestartUntilSignOutAndNoSecretIsOnDisk()
    {
        var (token, project) = _rig.SignIn("Ada");
        // This second code is left unused, so it is still pending when the file is searched.
        // Dashes are removed on both sides so that either spelling would be found.
        var code = _rig.Portal.IssueCode().Replace("-", "");
        Assert.Equal(BadRequest, _rig.Send("POST /user/update-name", token, " ").Status);
        Assert.Equal(OK, _rig.Send("POST /user/update-name", token, "Ada L.").Status);

        _rig.Restart();

        // Latin-1 maps each byte to one character, so a binary file can be searched as text.
        // Finding the name first shows that the search works, which gives the two absence checks
        // their meaning.
        var stored = Encoding.Latin1.GetString(File.ReadAllBytes(_rig.Folder["portal.db"]));
        Assert.Contains("Ada L.", stored);
        Assert.DoesNotContain(token, stored);
        Assert.DoesNotContain(code, stored.Replace("-", ""));
        Assert.Equal("Ada L.", (string?)_rig.Send("GET /otp/authenticate", token).Json["name"]);
        Assert.Equal(project, _rig.SignIn().ProjectId);
        Assert.Equal(OK, _rig.Send("POST /otp/remove", token).Status);
        Assert.Equal(Unauthorized, _rig.Send("GET /otp/authenticate", token).Status);
    }

    [Fact]
    public void TheCommandLineIssuesACodeForARunningPortal()
    {
        // A second process opens the same data folder while the rig's portal is running, and the
        // code it prints must be accepted by the running one.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Portal"))
        {
            ArgumentList = { "--data", _rig.Folder.Path, "--issue-code", "Grace" },
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;

        var code = PortalRig.CodeIn(process.StandardOutput.ReadToEnd());

        Assert.Equal("Grace", (string?)_rig.Send("POST /otp", body: code).Json["name"]);
    }

    [Fact]
    public void OnlySignInTheProbeAndTheEchoAnswerWithoutAToken()
    {
        string[] guarded =
        [
            "GET /otp/authenticate", "POST /otp/remove", "POST /user/update-name", "GET /Asset/projects",
            "GET /Asset/query", "GET /Asset/has", "GET /Asset/get", "POST /Asset/get-many", "GET /Asset/has-blob",
            "GET /Asset/get-blob", "GET /Asset/groups", "POST /Asset/create-group", "POST /Asset/create",
            "POST /Asset/create-blob", "GET /lobby/get-rooms", "POST /lobby/add-room", "DELETE /lobby/remove-room",
        ];
        foreach (var request in guarded)
        {
            // Null sends no Authorization header, the empty string sends a bearer header without a
            // token, and the last is a token nobody was given. The requests carry no parameters,
            // so the token has to be checked before those are.
            Assert.All([null, "", "guess"], token => Assert.Equal(Unauthorized, _rig.Send(request, token).Status));
        }

        Assert.Equal(OK, _rig.Send("HEAD /").Status);
        Assert.Equal("127.0.0.1"u8.ToArray(), _rig.Send("GET /ip").Body);
    }

    [Theory]
    [InlineData("GET /nowhere", 404, "Not Found")]
    [InlineData("GET /otp", 405, "Method Not Allowed")]
    [InlineData("POST /otp", 400, "Bad Request")]
    public void ErrorsAreProblemDetails(string request, int status, string title)
    {
        var problem = _rig.Send(request).Json;

        Assert.Equal((status, title), ((int)problem["status"]!, (string?)problem["title"]));
        Assert.Equal(request.Split(' ')[1], (string?)problem["instance"]);
    }
}
