/*
 * Checks the locations page and the prompt for a location's name by driving the real menu on
 * several peers. The page is reduced to one line of text by Panel, so a wait can compare titles,
 * members and crowns together. Clicks and settings are made on one peer, and the result is awaited
 * on the others.
 */
using Engine.UI;
using Harness;
using Mirendo.SharedUI.ListCell;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.SharedUI;
using static Scenario.Tests.Session.WorldPeers;

namespace Scenario.Tests.Session;

public sealed class LocationPanelTests : IDisposable
{
    private readonly TestSession _session = new();

    /// <summary>What the open page shows: each title, then the members, with a star for a lit crown.</summary>
    private static string Panel => string.Join(" | ", Peer.Engine.WaitForShown("Locations").FindAll<Foldout>().Select(
        foldout => string.Join(", ", foldout.FindAll<ListCell>()
            .Select(cell => cell.Get<Toggle>("Crown").Value ? $"*{cell.PrimaryText}" : cell.PrimaryText)
            .Prepend(foldout.Get<Label>("Title").Text))));

    /// <summary>
    /// The prompt counts as open while its "Set" button can be found.
    /// </summary>
    private static bool IsAskedForAName => MenuInput.FindShown("Set") is not null;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void ThePanelFollowsTheSessionAndItsCrownsShowTheTrueOwner()
    {
        var ada = _session.HostIn("office", "Ada");
        var ben = _session.JoinIn("office", "Ben");
        // The page is opened before Cleo joins, so her place has to appear on a page that is
        // already showing.
        _session.RunOnAll(() =>
        {
            Menu.Open();
            Menu.GoTo("Session", "locations");
        });
        var cleo = _session.JoinIn("site", "Cleo");
        ada.Run(() => Here.SendReceiveLocationNameOnServerRpc("Office"));
        ben.WaitUntil(() => Panel == "Location: Office, *Ada (0), Ben (1) | Unnamed location, *Cleo (2)");
        ben.Run(() => Peer.Engine.SavePictures(NavbarDocument.Instance!.SceneObject.Get<Document>(), "locations"));

        // Ben is no owner, so his click reaches the host as a request but the crown stays with
        // Ada.
        ben.Run(() => Peer.Engine.ClickOn("Member1/Crown"));
        ada.WaitForLog("owner change request to client 1");
        // Ada already owns the place, so clicking her own crown must send nothing; the count of
        // zero below checks it.
        ada.Run(() => Peer.Engine.ClickOn("Member0/Crown"));
        cleo.Quit();
        _session.WaitUntilAll(() => Panel == "Location: Office, *Ada (0), Ben (1)");
        Assert.Equal(0, ada.CountInLog("Requesting location owner change"));

        // Now the owner clicks, so the crown moves. Ben's new name is awaited in the same text as
        // the crown.
        ada.Run(() => Peer.Engine.ClickOn("Member1/Crown"));
        ben.Run(() =>
        {
            GameSettings.UserName = "Benjamin";
            GameSettings.RefreshSettings();
        });
        _session.WaitUntilAll(() => Panel == "Location: Office, Ada (0), *Benjamin (1)");

        // The owner leaves, and the crown falls back to the remaining member.
        ben.Quit();
        ada.WaitUntil(() => Panel == "Location: Office, *Ada (0)");
    }

    [Fact]
    public void EveryMemberIsAskedForTheNameUntilOneAnswers()
    {
        var users = Array.ConvertAll(["Ada", "Ben", "Cleo"], name => _session.StartApplication(name));
        _session.RunOnAll(() =>
        {
            Menu.Open();
            // Taken off before anyone hosts or joins, because a location is determined only then
            // and the prompt has to stay open for this test.
            Location.ClientLocationDetermined -= ApplicationPeers.DismissLocationPrompt;
        });
        _session.Host(users[0]).WaitUntil(() => IsAskedForAName);
        _session.Join(users[1]).WaitUntil(() => IsAskedForAName);

        // Ben answers although Ada hosts, and her prompt has to close as well.
        users[1].Run(() =>
        {
            Peer.Engine.TypeInto("Location", "Attic");
            Peer.Engine.ClickOn("Set");
        });
        users[0].WaitUntil(() => Here.Name.Value == "Attic" && !IsAskedForAName);

        // The place has its name by now, so the third member must not be asked.
        _session.Join(users[2]).WaitUntil(() => Location.ClientLocation is not null);
        Assert.Equal(0, users[2].CountInLog("Querying location name"));
    }
}
