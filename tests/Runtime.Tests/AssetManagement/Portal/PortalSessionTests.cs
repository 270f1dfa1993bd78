/*
 * Checks signing in and out and the project list that is kept on disk, with a proxy before the
 * portal to delay or replace answers. Start makes a device on the test's own data folder, so a
 * second call within a test acts as a restart that finds the files of the first. Settings,
 * projects and the signed-in state are reached through static members, so a device is disposed
 * before the next one starts.
 */
using Engine;
using Harness;
using MongoDB.Bson;
using Runtime.Data;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

public sealed class PortalSessionTests(TestPortal portal) : IClassFixture<TestPortal>, IDisposable
{
    private readonly FaultyProxy _proxy = new(portal.Address);
    private readonly TemporaryFolder _data = new();

    public void Dispose()
    {
        _proxy.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void ACodeSignsInAndTheProjectsAreThereAtOnceOnTheNextStart()
    {
        ObjectId project;
        using (var device = Start())
        {
            var user = device.Engine.Run(() => device.Session.ExchangeCodeAsync(portal.IssueCode("Grace")))!;
            device.Engine.Run(() => device.Session.SignInAsync(user.AuthenticationToken));
            device.Engine.StepUntil(() => Projects.HasProjectSelected);

            Assert.Equal("Grace", GameSettings.UserName);
            Assert.Contains(user.Id, Assert.Single(Projects.Available).MemberIds!);
            project = Projects.CurrentProjectId;
            // This id is not in the project list, and selecting it must not displace the
            // remembered project.
            Projects.Select(ObjectId.GenerateNewId());
        }

        // No token is given, so the constructor neither signs in nor waits for a list; the project
        // has to be there from what the first start saved.
        using var restarted = Start();
        Assert.Equal(project, Projects.CurrentProjectId);
    }

    [Fact]
    public void ARevokedTokenSignsNobodyIn()
    {
        var token = portal.IssueToken();
        using var device = Start(token);
        device.Log.Allow("Portal request Asset/groups");
        device.Engine.Run(device.Session.RevokeTokenAsync);
        device.Session.SignOut();

        device.Engine.Run(() => device.Session.SignInAsync(token));

        Assert.False(PortalSession.IsSignedIn);
        device.Log.Expect("Unauthorized (401) GET /otp/authenticate: Sign in first.");
        // The token itself must not be written to the log, not even when it is refused.
        Assert.Equal(0, device.Log.Count(token));
    }

    [Fact]
    public void AnswersThatArriveAfterASignOutLeaveNothingBehind()
    {
        using var device = Start(portal.IssueToken());
        var release = new TaskCompletionSource();
        _proxy.Spoil("/Asset/projects", FaultyProxy.After(release.Task));
        _proxy.Spoil("/otp/authenticate", FaultyProxy.After(release.Task));
        // Both requests start while the user is signed in and are held by the same task, so their
        // answers arrive after the sign-out below.
        var late = Task.WhenAll(Projects.RefreshAsync(), device.Session.SetUserDataAsync());

        device.Session.SignOut();
        release.SetResult();
        device.Engine.Run(() => late);

        Assert.Null(device.Session.User);
        Assert.Empty(Projects.Available);
        Assert.False(Preferences.Contains("currentProjectId"));
        Assert.Empty(Directory.GetFiles(_data.Path, "projects.json*"));
    }

    [Theory]
    [InlineData("[{")]
    [InlineData("[null]")]
    [InlineData("""[{"Id": "not an id"}]""")]
    [InlineData("""[{"Id": null}]""")]
    public void AnUnreadableListIsIgnoredFromTheCacheAndFromThePortal(string json)
    {
        // Written before the start, so that the device meets the bad list as its cache.
        File.WriteAllText(_data["projects.json"], json);
        using var device = Start();
        Assert.Empty(Projects.Available);
        device.Log.Expect("The project list could not be read: ");

        GameSettings.AuthenticationToken = portal.IssueToken();
        // Brings in a good list first. The bad answer that follows must replace neither the list
        // in memory nor the file.
        device.Engine.Run(Projects.RefreshAsync);
        _proxy.Spoil("/Asset/projects", FaultyProxy.Answer(200, json));
        device.Engine.Run(Projects.RefreshAsync);

        Assert.Contains($"{Assert.Single(Projects.Available).Id}", File.ReadAllText(_data["projects.json"]));
    }

    private PortalDevice Start(string? token = null) => new(_proxy.Address, token, _data.Path);
}
