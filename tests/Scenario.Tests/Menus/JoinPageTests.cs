/*
 * Runs whole applications as peers of one test session, drives their join page by clicks and typed
 * text, and checks the page's state, the topmost message and the network. Page, Engine and
 * TopMessage read the peer that is running, so they belong inside Run, Get or WaitUntil. Most
 * tests begin with Start, which gives a peer its own token for the test portal; tests that need
 * other arguments start theirs through the session. What one peer does reaches another only after
 * some steps, so checks across peers wait. Dispose ends the session before the portal that its
 * peers talk to.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Networking;
using Engine.UI;
using Harness;
using Microsoft.AspNetCore.Http;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Portal;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using State = Runtime.SharedUI.JoinPage.ConnectionState;

namespace Scenario.Tests.Menus;

public sealed class JoinPageTests : IDisposable
{
    /// <summary>
    /// Short enough to make a connection time out on purpose. Where a connection has to hold
    /// afterwards, TestEngine.Patience is put back.
    /// </summary>
    private static readonly TimeSpan Brief = TimeSpan.FromSeconds(1);

    private readonly TestPortal _portal = new();
    private readonly TestSession _session = new();

    private static TestEngine Engine => Peer.Engine;

    /// <summary>
    /// The class Page needs its namespace here, because the plain name means this property.
    /// </summary>
    private static JoinPage Page => Runtime.SharedUI.Page.Find<JoinPage>()!;

    /// <summary>
    /// Null when no message is up, which the tests use to check that nothing lies over the page.
    /// </summary>
    private static string? TopMessage => MessageManager.Current.Top?.SceneObject.Name;

    public void Dispose()
    {
        _session.Dispose();
        _portal.Dispose();
    }

    [Fact]
    public void AddressesAreSplitIntoHostAndPortAndOnlyTheHostsPortCanBeChosen() => Start("Ada").Run(() =>
    {
        (string Typed, string Address, ushort Port)[] cases =
        [
            ("192.168.1.20", "192.168.1.20", 7777),
            ("192.168.1.20:9000", "192.168.1.20", 9000),
            ("[fe80::1]:9000", "fe80::1", 9000),
            ("fe80::1", "fe80::1", 7777),
            ("host:70000", "host", 7777),
            ("", "host", 7777),
        ];
        // The cases run in order on one page. 70000 is beyond the 65535 that a ushort holds, so
        // 7777 is expected, and the empty text expects the same result as the case before it.
        // Brackets set an IPv6 address apart from its port; without them every colon belongs to
        // the address.
        foreach (var (typed, address, port) in cases)
        {
            Page.ConnectUri = typed;
            Assert.Equal((address, port), (Peer.Network.Transport.Address, Peer.Network.Transport.Port));
        }

        Engine.ClickOn("Direct");
        Engine.TypeInto("HostUri", "10.0.0.5:9000");
        Engine.Step(2);
        Assert.Equal("127.0.0.1", ((TextField)Engine.WaitForShown("HostUri")).Value);
        Assert.False(Engine.WaitForShown("Connect").Enabled);
    });

    [Fact]
    public void TheKeyboardLeavesTheAddressFieldFree() => Start("Ada").Run(() =>
    {
        Engine.ClickOn("Direct");
        Engine.ClickOn("ConnectUri");
        Engine.WaitForShown("Keyboard");
        // Points at the middle of the field's edge rather than its centre, where an overlapping
        // keyboard would first get in the way. The hovered document must still be the navigation
        // bar.
        Engine.PointAt(MenuInput.WorldPointOf(Engine.WaitForShown("ConnectUri"), new Vector2(0.5f, 1)));
        Engine.Step(2);
        Assert.True(NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>().IsHovered);
    });

    [Fact]
    public void HostingOnATakenPortCanBeRetriedAndAGuestByAddressSendsNoToken()
    {
        // Port 0 lets the system pick a free port, which the squatter then holds, so that hosting
        // on the same address fails.
        using var squatter = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var address = squatter.Client.LocalEndPoint!.ToString()!;
        var (ada, ben) = (Start("Ada"), Start("Ben"));
        ada.Run(() =>
        {
            Engine.ClickOn("Direct");
            Engine.TypeInto("HostUri", address);
            Menu.SavePictures("page-join-direct");
            Engine.ClickOn("Host");
            Assert.Equal("ConnectingLocalFailed", TopMessage);
        });
        // The port must be free before Retry is clicked, as the retry uses the same address.
        squatter.Close();
        ada.Run(() =>
        {
            Engine.ClickOn("Retry");
            Engine.ClickOn("ConnectingInfo/Next");
            Engine.ClickOn("Microphone/Next");
            // Only an empty payload is let in. Had Ben sent a token, he would be refused and the
            // wait for his microphone message would run out.
            Peer.Network.Approve = request =>
                Task.FromResult(request.Payload is [] ? Approval.Granted : Approval.Refused("A token arrived."));
        });

        Connect(ben, address);
        ben.WaitUntil(() => TopMessage == "Microphone");
        Assert.Equal((State.Connected, null), ada.Get(() => (Page.State, TopMessage)));

        ada.Run(() =>
        {
            Engine.ClickOn("Navbar/Quit");
            Engine.ClickOn("Leave");
            Assert.Equal((State.Idle, null), (Page.State, TopMessage));
        });
        ben.WaitUntil(() => TopMessage == "Disconnect");
        ben.Run(() =>
        {
            Engine.ClickOn("Ok");
            Engine.HoverOver("Connect");
        });
    }

    [Fact]
    public void EachTimeOutLeadsToOneSilentAttempt()
    {
        // Ben reaches Ada through a relay whose loss the test controls. The first cut is mended in
        // time for the silent attempt; the second is not, so that attempt fails and a message
        // appears.
        _session.Host(_session.StartApplication("Ada"));
        var (ben, line) = (Start("Ben"), _session.Relay());
        Connect(ben, $"127.0.0.1:{line.Port}");
        ben.WaitUntil(() => TopMessage == "Microphone");
        ben.Run(() => Engine.ClickOn("Microphone/Next"));

        CutTheLine();
        line.Loss = 0;
        ben.WaitUntil(() => Page.State == State.Connected);
        Assert.Null(ben.Get(() => TopMessage));

        // Set before the cut, so that the silent attempt starts with the short time-out and fails
        // soon on the dead line.
        ben.Run(() => { Peer.Network.Transport.ConnectTimeout = Brief; });
        CutTheLine();
        ben.WaitUntil(() => TopMessage == "ConnectingLocalFailed");
        Assert.Equal((State.Idle, false), ben.Get(() => (Page.State, Peer.Network.IsListening)));

        ben.Run(() =>
        {
            // The line is still cut. With the short time-out the retry could fail by itself before
            // Cancel is clicked.
            Peer.Network.Transport.ConnectTimeout = TestEngine.Patience;
            Engine.ClickOn("Retry");
            Engine.ClickOn("Connecting/Cancel");
            Assert.Equal((State.Idle, false, null), (Page.State, Peer.Network.IsListening, TopMessage));
        });

        void CutTheLine()
        {
            line.Loss = 1;
            // Shortened only until the loss is noticed. Left so, the next connection could drop
            // after a second's silence and upset the steps that follow.
            ben.Run(() => { Peer.Network.Transport.DisconnectTimeout = Brief; });
            ben.WaitUntil(() => Page.State == State.Reconnecting);
            ben.Run(() => { Peer.Network.Transport.DisconnectTimeout = TestEngine.Patience; });
        }
    }

    [Fact]
    public void ARoomIsAddedJoinedAndDeleted()
    {
        var (ada, ben) = (Start("Ada"), Start("Ben"));
        RefreshUntilShown(ada, "NoRooms");
        ada.Run(() =>
        {
            Menu.SavePictures("page-join-empty");
            // The outer spaces must be trimmed, while the ampersand has to come back from the
            // lobby unchanged.
            Engine.TypeInto("RoomName", " Kitchen & hall ");
            Engine.ClickOn("AddRoom");
            Assert.Equal("Kitchen & hall", ((Label)Engine.WaitForShown("FoldoutRooms/primary")).Text);

            // Adding a room a second time is expected to fail, so its log entry is allowed
            // beforehand. The error must then outlast a click on Refresh.
            Engine.Log.Allow("/lobby/add-room");
            Engine.ClickOn("AddRoom");
            Engine.WaitForShown("ErrorView");
            Engine.ClickOn("Refresh");
            Menu.SavePictures("page-join-rooms");
            Assert.NotNull(MenuInput.FindShown("ErrorView"));
        });
        RefreshUntilShown(ben, "FoldoutRooms/Join");
        ben.Run(() =>
        {
            Engine.ClickOn("FoldoutRooms/Join");
            Engine.ClickOn("Microphone/Next");
            Assert.Equal((true, false), (Peer.Network.IsConnectedClient, GameSettings.OfflineMode));
            // Joining a room involves the token, which must not turn up in the log.
            Assert.Equal(0, Engine.Log.Count(GameSettings.AuthenticationToken));
        });

        ada.Run(() => Engine.ClickOn("FoldoutRooms/Delete"));
        ben.WaitUntil(() => TopMessage == "Disconnect");
    }

    [Fact]
    public void ARetryTakesTheTokenOnlyToTheRoom() => Start("Ada").Run(() =>
    {
        // Nothing is expected to listen on this port, so the attempt times out and offers Retry.
        var port = TestSession.FreePort();
        Peer.Network.Transport.ConnectTimeout = Brief;
        Page.JoinRoom("127.0.0.1", port);
        Engine.WaitForShown("ConnectingFailed/Retry");
        // Typing an address changes the transport's target. Retry has to put the room's own
        // address back, or the room's token would go to the typed one.
        Page.ConnectUri = "127.0.0.2:1";
        Engine.ClickOn("Retry");

        Assert.Equal(("127.0.0.1", port), (Peer.Network.Transport.Address, Peer.Network.Transport.Port));
    });

    [Fact]
    public void TheRoomListSurvivesWhatTheLobbyAnswers()
    {
        // Both projects share a name, so the page has to add the last six characters of the id, as
        // in "Villa (222222)".
        const string Projects = """
            [{ "id": "aaaaaaaaaaaaaaaaaa111111", "name": "Villa" },
             { "id": "aaaaaaaaaaaaaaaaaa222222", "name": "Villa" }]
            """;
        string? rooms =
            """[{ "name": "Roof", "address": "127.0.0.1", "port": 1, "projectId": "aaaaaaaaaaaaaaaaaa222222" }]""";
        using var lobby = new LoopbackServer(http =>
        {
            var answer = http.Request.Path.Value switch
            {
                "/lobby/get-rooms" => rooms,
                "/Asset/projects" => Projects,
                "/otp/authenticate" => "{}",
                _ => "[]",
            };
            // The handler reads the captured variable at each request, so a test changes the next
            // answer by assigning it. Null breaks the connection off, which must show as having no
            // internet.
            if (answer is null)
            {
                http.Abort();
            }

            return http.Response.WriteAsync(answer ?? "");
        });
        var ada = _session.StartApplication("Ada", arguments: ["--portal", $"{lobby.Address}", "--token", "any"]);
        RefreshUntilShown(ada, "FoldoutRooms/secondary");
        ada.WaitUntil(() => MenuInput.FindShown("FoldoutRooms/secondary") is Label { Text: "Villa (222222)" });

        Refresh(null, "NoInternetView");
        ada.Run(() => Menu.SavePictures("page-join-offline"));
        Refresh("<html>", "ErrorView");
        ada.WaitForLog("Failed to parse the response of");
        ada.Run(() =>
        {
            Assert.Null(MenuInput.FindShown("Networking/NoInternetView"));
            // The room listed before the two failed refreshes is still there to be joined.
            Engine.ClickOn("FoldoutRooms/Join");
            Engine.ClickOn("Cancel");
            // The dropdown shows the room's project. Choosing index 0 must then lead to the id
            // ending in 111111, which the shared name alone could not tell apart.
            Assert.Equal("Villa (222222)", ((Dropdown)Engine.WaitForShown("Project")).Value);
            ((Dropdown)Engine.WaitForShown("Project")).Index = 0;
            // Written in full because the local constant Projects hides the class.
            Assert.EndsWith("111111", Runtime.Portal.Projects.CurrentProjectId.ToString());
        });
        // This is the JSON word null, a readable answer that counts as an empty list, unlike the
        // C# null above.
        Refresh("null", "NoRooms");

        // Text members that are null or left out read as empty, and cost no other row its place.
        Refresh(
            """
            [{ "name": "Cellar", "address": "127.0.0.1", "port": 2, "projectId": null },
             { "name": "Attic" }, { "name": null, "address": null, "projectId": null },
             { "name": "Roof", "address": "127.0.0.1", "port": 1, "projectId": "aaaaaaaaaaaaaaaaaa222222" }]
            """,
            "FoldoutRooms");
        // Attic leaves its port out altogether and is still listed. The row with neither name nor
        // project reads as a lone colon.
        ada.WaitUntil(() => RoomRows == "Cellar:|Attic:|:|Roof:Villa (222222)");

        // A room without a usable port is left out alone.
        Refresh(
            """
            [{ "name": "Cellar", "address": "127.0.0.1", "port": null },
             { "name": "Attic", "address": "127.0.0.1", "port": "upstairs" },
             { "name": "Roof", "address": "127.0.0.1", "port": 1, "projectId": "aaaaaaaaaaaaaaaaaa222222" }]
            """,
            "FoldoutRooms");
        // The foldout was already showing, so Refresh may return with the old rows still in place;
        // only the text proves that the new answer has arrived.
        ada.WaitUntil(() => RoomRows == "Roof:Villa (222222)");
        // Cellar and Attic are dropped, and a single log entry covers both.
        Assert.Equal(1, ada.CountInLog("Left out 2 of the lobby's rooms that cannot be read"));

        void Refresh(string? answer, string view)
        {
            // Set before the click, so that the request gets this answer. The click is repeated at
            // each step until the view appears.
            rooms = answer;
            _session.StepUntil(() => ada.Get(() =>
            {
                Engine.ClickOn("Refresh");
                return MenuInput.FindShown($"Networking/{view}") is not null;
            }));
        }
    }

    /// <summary>Each row's name and project, as shown.</summary>
    private static string RoomRows => MenuInput.FindShown("Networking/FoldoutRooms") is { } rooms
        ? string.Join('|', rooms.FindAll<Label>("primary").Zip(rooms.FindAll<Label>("secondary"))
            .Select(row => $"{row.First.Text}:{row.Second.Text}"))
        : "";

    [Fact]
    public void TheSwitchesHostAndJoinWithNothingInTheWay()
    {
        using var folder = new TemporaryFolder();
        var model = new TestModel();
        model.AddNode("Hall", mesh: model.AddBox(4, 3, 4));
        File.WriteAllBytes(folder["hall.glb"], model.ToGlb());
        var port = TestSession.FreePort();
        var ada = _session.StartApplication(
            "Ada", arguments: ["--demo", "--port", $"{port}", "--import", folder["hall.glb"]]);
        // Ben starts only once the imported model exists, so he has to receive it on joining.
        ada.WaitUntil(() => Runtime.Interfaces.IAssetManager.Current.SpawnedAssets.Any());

        var ben = _session.StartApplication("Ben", arguments: ["--demo", "--join", $"127.0.0.1:{port}"]);
        ben.WaitUntil(() => Location.ClientLocation is not null);
        _session.WaitUntilAll(() => !Runtime.Interfaces.IAssetManager.Current.IsLoadingSpawnedAssets);
        _session.Step(5);
        _session.RunOnAll(() =>
        {
            // Applying the settings again must not bring back a message or the navigation bar.
            GameSettings.RefreshSettings();
            Assert.Equal((State.Connected, null), (Page.State, TopMessage));
            Assert.Null(MenuInput.FindShown("Navbar"));
        });
        // Shows that Ben joined Ada's session instead of hosting one himself.
        Assert.False(ben.Get(() => Peer.Network.IsServer));
    }

    [Fact]
    public void AScreenshotOfAnUnreachableHostFails()
    {
        var ben = _session.StartApplication(
            "Ben", arguments: ["--join", $"127.0.0.1:{TestSession.FreePort()}", "--screenshot", "never.png"]);
        // Cuts short the wait for a host that is not there. The failure has to end in exit code 1.
        ben.Run(() => { Peer.Network.Transport.ConnectTimeout = Brief; });

        ben.WaitForLog("No session could be joined");
        ben.WaitUntil(() => Application.ExitCode == 1);
    }

    // The lobby has two seconds of real time to list the rooms, which a busy machine may not give it, and a click
    // while a list is on its way does nothing. A user would refresh again.
    private void RefreshUntilShown(Peer peer, string path) => _session.StepUntil(() => peer.Get(() =>
    {
        // Looks before it clicks, so that a view already shown is not refreshed away.
        if (MenuInput.FindShown(path) is not null)
        {
            return true;
        }

        Engine.ClickOn("Refresh");
        return false;
    }));

    /// <summary>
    /// Returns right after the click, without waiting for a connection; the caller waits for the
    /// outcome it expects.
    /// </summary>
    private static void Connect(Peer peer, string address) => peer.Run(() =>
    {
        Engine.ClickOn("Direct");
        Engine.TypeInto("ConnectUri", address);
        Engine.ClickOn("Connect");
    });

    private Peer Start(string name)
    {
        var peer = _session.StartApplication(
            name, arguments: ["--portal", _portal.Address, "--token", _portal.IssueToken(name)]);
        peer.Run(() => { GameSettings.OutOfBoxExperience = false; });
        // Without an initialized page and a selected project, the clicks that follow could come
        // too early.
        peer.WithPrompts().WaitUntil(() => Page.IsInitialized && Projects.HasProjectSelected);
        return peer;
    }
}
