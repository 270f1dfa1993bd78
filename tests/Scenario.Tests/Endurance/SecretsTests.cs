/*
 * Checks that no authentication token ends up readable in a file. Two applications with data
 * folders of their own sign in to a test portal, Ada with a code typed into the menu and Ben with
 * a token as an argument. Ada also hosts a session, uploads a scene and opens a room, which both
 * then join. Their tokens are collected on the way, and FilesWith looks for them in several
 * encodings, once while all is running and once after it has shut down.
 */
using System.Text;
using Engine;
using Engine.UI;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Portal;
using Runtime.SharedUI;
using Scenario.Tests.Assets;
using Scenario.Tests.Library;

namespace Scenario.Tests.Endurance;

public sealed class SecretsTests
{
    private static TestEngine Engine => Peer.Engine;

    [Fact]
    public void NoFileOfADataFolderHoldsATokenAfterSigningInHostingAndJoiningARoom()
    {
        using var folder = new TemporaryFolder();
        // Filled inside the peers, one token from each, and declared out here because it is needed
        // after they are gone.
        var tokens = new List<string>();
        // Disposed in reverse order, so the applications end before the portal they talk to.
        using (var portal = TestPortal.In(folder["Portal"]))
        using (var session = new TestSession())
        {
            var code = portal.IssueCode("Ada");
            var ada = session.StartApplication("Ada", dataPath: folder["Ada"], arguments: ["--portal", portal.Address]);
            var ben = session.StartApplication(
                "Ben", dataPath: folder["Ben"],
                arguments: ["--portal", portal.Address, "--token", portal.IssueToken("Ben")]);
            ada.Run(() =>
            {
                Menu.Open();
                Menu.GoTo("Settings", "account");
                Engine.TypeInto("Navigation bar/Code", code);
                Engine.StepUntil(() => Projects.HasProjectSelected);
                HostAndUploadAScene();
                Menu.Open();
                Menu.GoTo("Session", "hostOrJoin");
                Engine.TypeInto("RoomName", "Review");
                Engine.ClickOn("AddRoom");
                Engine.WaitForShown("FoldoutRooms/Join");
            });
            session.RunOnAll(() =>
            {
                Menu.Open();
                Engine.StepUntil(() => Projects.HasProjectSelected);

                // A refresh replaces the rows, and would take one that is there already from under the ray.
                if (MenuInput.FindShown("FoldoutRooms/Join") is null)
                {
                    Engine.ClickOn("Refresh");
                }

                Engine.ClickOn("FoldoutRooms/Join");
                Engine.StepUntil(() => Location.ClientLocation is not null);
                tokens.Add(GameSettings.AuthenticationToken);
            });
            // The logs are kept in memory, so they are written into the data folders to be
            // searched with the rest.
            session.RunOnAll(() => File.WriteAllText(Path.Combine(Application.DataPath, "log"), Engine.Log.ToString()));

            // The room's folder goes with the room.
            Assert.Empty(FilesWith(tokens, folder.Path));
        }

        // Both peers must have had a token of their own, or finding none in the files would prove
        // nothing.
        Assert.Equal(2, tokens.Distinct().Count(token => token.Length > 0));
        Assert.Empty(FilesWith(tokens, folder.Path));
        // Searches for texts that must be there, to show that FilesWith does find what a folder
        // contains.
        Assert.NotEmpty(FilesWith(["Determined own Location ID"], folder["Ada"]));
        Assert.NotEmpty(FilesWith(["Ben"], folder["Ben"]));
    }

    /// <summary>
    /// Runs inside the peer, stepping its engine until each task is done. Single throws unless the
    /// scene made exactly one asset group.
    /// </summary>
    private static void HostAndUploadAScene()
    {
        var page = Page.Find<JoinPage>()!;
        page.HostUri = $"127.0.0.1:{TestSession.FreePort()}";
        page.Host();
        Menu.Open();
        SampleAssets.Spawn(Engine.Run(Catalogue.StoreShowroomAsync));
        Engine.StepUntil(() => SampleAssets.HasSettled);
        var group = Engine.Run(SampleAssets.Manager.AssetGroups.GetAllGroupsAsync).Single();
        Assert.True(Engine.Run(() => SampleAssets.Manager.UploadAssetGroupAsync(group.Id)));
        // Ends this session so that the peer is free to join the room afterwards.
        Peer.Network.Shutdown();
    }

    private static List<string> FilesWith(List<string> texts, string folder)
    {
        // The ways a text may have been written. For "Ben" these are its UTF-8 bytes, the same
        // letters with two bytes each, the form escaped for addresses, and the Base64 text "QmVu".
        // One match is enough for a file to be listed.
        var forms = texts.SelectMany(text => new[]
        {
            Encoding.UTF8.GetBytes(text),
            Encoding.Unicode.GetBytes(text),
            Encoding.UTF8.GetBytes(Uri.EscapeDataString(text)),
            Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(text))),
        }).ToList();

        // The only files that are locked against reading are empty.
        return [.. new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories)
            .Where(file => file.Length > 0
                && Read(file) is var bytes && forms.Exists(form => bytes.AsSpan().IndexOf(form) >= 0))
            .Select(file => file.FullName)];

        static byte[] Read(FileInfo file)
        {
            // The first search happens while the applications run. Sharing for writing and
            // deleting lets files be read that they still hold open, where File.ReadAllBytes could
            // be refused.
            using var stream = file.Open(FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
    }
}
