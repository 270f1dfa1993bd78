/*
 * Checks how users are grouped into locations, who owns each one, and who may rename it or hand it
 * over. Places turns a peer's whole view into one string, so a single wait shows that all peers
 * agree. Client ids follow the order of joining, with the host as 0, and the expected strings and
 * the index of a location depend on that order. Requests that must be refused are followed by
 * something observable, a log line or an accepted change, before the unchanged state is asserted.
 */
using System.Reflection;
using Engine.Networking;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.SharedUI;
using static Scenario.Tests.Session.WorldPeers;

namespace Scenario.Tests.Session;

public sealed class LocationTests : IDisposable
{
    private readonly TestSession _session = new();

    /// <summary>Each location's members, with a star on its owner.</summary>
    private static string Places => string.Join(" | ", Location.Locations.Select(location => string.Join(
        " ", location.Clients.Select(id => id == location.LocationOwnerId ? $"*{id}" : $"{id}"))));

    public void Dispose() => _session.Dispose();

    [Fact]
    public void UsersAreGroupedByPlaceAndTheLongestStandingMemberInherits()
    {
        _session.HostIn("office", "Ada");
        // "Office" and the host's "office" differ only in case, yet they make two places.
        var ben = _session.JoinIn("Office", "Ben");
        var cleo = _session.JoinIn("Office", "Cleo");
        var dan = _session.JoinIn("Office", "Dan");
        _session.WaitUntilAll(() => Places == "*0 | *1 2 3");

        ben.Quit();
        // Client 2 joined the place before 3, so it inherits from 1.
        _session.WaitUntilAll(() => Places == "*0 | *2 3");

        dan.Quit();
        cleo.Run(() => Peer.Network.Shutdown());
        // Cleo has left the session but her application still runs, so she is among the peers
        // asked and must see no places, while Ada sees only her own.
        _session.WaitUntilAll(() => Places == (Peer.Network.IsListening ? "*0" : ""));
        Assert.True(cleo.Get(() => Location.ClientLocation is null));

        _session.Join(cleo);
        // Ids are not reused: 0 to 3 were given out, so Cleo returns as 4.
        _session.WaitUntilAll(() => Places == "*0 | *4" && Location.ClientLocation is not null);
    }

    [Fact]
    public void OnlyTheOwnerOrTheServerHandsOverAndOnlyMembersRename()
    {
        var ada = _session.HostIn("", "Ada");
        var ben = _session.JoinIn("site", "Ben");
        var cleo = _session.JoinIn("site", "Cleo");

        // Three requests to refuse: a member who is not the owner takes the crown, an owner hands
        // it to someone outside the place, and the host renames a place it is not in.
        cleo.Run(() => Here.SendChangeLocationOwnerOnServerRpc(2));
        ben.Run(() => Here.SendChangeLocationOwnerOnServerRpc(0));
        ada.Run(() => Location.Locations[1].SendReceiveLocationNameOnServerRpc("Not mine to name"));
        // Only the two owner changes are counted here; the refused rename shows in the name that
        // stays empty.
        _session.StepUntil(() => ada.CountInLog("owner change request") == 2);
        Assert.Equal(("*0 | *1 2", ""), (ada.Get(() => Places), ada.Get(() => Location.Locations[1].Name.Value)));

        ben.Run(() => Here.SendChangeLocationOwnerOnServerRpc(2));
        cleo.Run(() => Here.SendReceiveLocationNameOnServerRpc("Site hut"));
        _session.WaitUntilAll(() => Places == "*0 | 1 *2" && Location.Locations[1].Name.Value == "Site hut");

        // Ada neither owns this place nor belongs to it; the change is accepted because she is the
        // server.
        ada.Run(() => Location.Locations[1].SendChangeLocationOwnerOnServerRpc(1));
        _session.WaitUntilAll(() => Places == "*0 | *1 2");
    }

    [Fact]
    public void ACrownPassedToAndFroWritesAFewLinesOnEveryPeer()
    {
        // The lines of information that the engine writes about one peer in a while.
        const int LinesPerPeer = 100;
        // 301 passes, an odd number, so that the crown ends on the other client than it began
        // with.
        const int Passes = (3 * LinesPerPeer) + 1;
        var ada = _session.HostIn("", "Ada");
        _session.JoinIn("site", "Ben");
        _session.JoinIn("site", "Cleo");
        var dan = _session.JoinIn("site", "Dan");
        _session.WaitUntilAll(() => Places == "*0 | *1 2 3");

        ada.Run(() =>
        {
            for (var pass = 0; pass < Passes; pass++)
            {
                // Pass 0 gives 1 + 1 % 2 = 2, pass 1 gives 1 + 2 % 2 = 1, and the last, pass 300,
                // gives 2 again.
                Location.Locations[1].SendChangeLocationOwnerOnServerRpc(1 + ((ulong)pass + 1) % 2);
            }
        });
        _session.WaitUntilAll(() => Places == "*0 | 1 *2 3");

        // Each of the two owners handed over half of the times, and has its own share of lines.
        foreach (var peer in new[] { ada, dan })
        {
            // At most 200 lines for 301 changes, so a peer that logged every one would fail. The
            // lower bound shows that the changes are logged at all.
            Assert.InRange(peer.CountInLog("Owner of location"), 2, 2 * LinesPerPeer);
        }
    }

    [Fact]
    public void ANameOfAWholeMessageIsCutInThePlaceAndInTheHostsLog()
    {
        var ada = _session.HostIn("office", "Ada");
        var ben = _session.JoinIn("site", "Ben");
        // 1,048,576 characters.
        var name = new string('x', 1 << 20);

        ben.Run(() => Here.SendReceiveLocationNameOnServerRpc(name));

        // Waits for any name at all, since the length it is cut to is not fixed here.
        _session.WaitUntilAll(() => Location.Locations[1].Name.Value.Length > 0);
        var line = ada.Get(() => Peer.Engine.Log.Messages.Last(message => message.Text.Contains("was named")).Text);
        Assert.InRange(line.Length, 1, NetworkManager.LongestLineAboutAClient);
        Assert.StartsWith("xxx", ben.Get(() => Here.Name.Value));
    }

    [Fact]
    public void AClientThatReportsAgainStaysOneMemberOfOnePlace()
    {
        _session.HostIn("office", "Ada");
        var ben = _session.JoinIn("site", "Ben");
        _session.WaitUntilAll(() => Places == "*0 | *1");

        // As a tampered client would: its own place again, the host's, and a new one; then a name, which arrives
        // after all of them.
        ben.Run(() =>
        {
            var creator = Here.Transform.Parent!.SceneObject.Get<LocationCreator>();
            // The report is private and normally sent by the creator itself, so reflection is
            // needed to send it again.
            var report = typeof(LocationCreator).GetMethod(
                "SendReceiveClientLocationIdOnServerRpc", BindingFlags.Instance | BindingFlags.NonPublic)!;
            foreach (var id in new[] { Here.ID.Value, Location.Locations[0].ID.Value, "elsewhere" })
            {
                report.Invoke(creator, [id]);
            }

            Here.SendReceiveLocationNameOnServerRpc("Hut");
        });
        _session.WaitUntilAll(() => Location.Locations[1].Name.Value == "Hut");
        // The name has arrived, so the three reports before it were handled, and none of them
        // moved Ben or added a place.
        _session.RunOnAll(() => Assert.Equal("*0 | *1", Places));

        // A second membership left over from the repeated reports would keep a place alive after
        // he quits.
        ben.Quit();
        _session.WaitUntilAll(() => Places == "*0");
    }

    [Fact]
    public void InALobbyRoomThePortalTellsWhereAUserIs()
    {
        _session.Serve(_session.StartApplication("Server"));
        // Ada's location is awaited before Ben joins, so that she is the first member and thus the
        // owner. The server holds id 0 but is in no place, hence "*1 2".
        _session.Join(_session.StartApplication("Ada")).WaitUntil(() => Location.ClientLocation is not null);
        _session.Join(_session.StartApplication("Ben"));

        _session.WaitUntilAll(() => Places == "*1 2" && Location.Locations[0].ID.Value == "127.0.0.1");
    }

    [Fact]
    public void OtherUsersAreSpectateTargetsUnderTheirNames()
    {
        var ada = _session.HostIn("", "Ada");
        // Subscribed after hosting and before Ben joins, so the list holds only what his target
        // does. The name is not read on enabling but recorded when it changes, which is why "+"
        // stands alone.
        var events = ada.Keep(() =>
        {
            var seen = new List<string>();
            SpectateTarget.SpectateTargetDisabled += target => seen.Add($"-{target.Name}");
            SpectateTarget.SpectateTargetEnabled += target =>
            {
                seen.Add("+");
                target.NameChanged += (_, name) => seen.Add(name);
            };
            return seen;
        });

        var ben = _session.JoinIn("", "Ben");
        // Ada's name was set before Ben came, so he has to receive it on joining.
        ben.WaitUntil(() => Peer.Network.FindPlayerObject(0)!.SceneObject.Get<SpectateTarget>().Name == "Ada (0)");
        ben.Run(() =>
        {
            GameSettings.UserName = "Benjamin";
            GameSettings.RefreshSettings();
        });
        ada.WaitUntil(() => events.Value.Contains("Benjamin (1)"));
        ben.Quit();

        // Waits until the host has dropped Ben, so that the last entry is in the list before the
        // exact order is compared.
        ada.WaitUntil(() => Peer.Network.ConnectedClientIds.Count == 1);
        Assert.Equal("+, Ben (1), Benjamin (1), -Benjamin (1)", ada.Get(() => string.Join(", ", events.Value)));
    }
}
