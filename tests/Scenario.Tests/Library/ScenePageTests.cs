/*
 * Checks the menu's scene list: which scenes it offers, the sync state each box shows, and
 * loading, uploading and downloading them. SignIn starts a peer against a test portal, and the
 * test then hosts or joins with it and works the menu inside that peer. Peers signed in to the
 * shared portal exchange content through it, while a guest gets the scene from its host. States
 * change over several frames, so each step waits for the expected state before it acts.
 */
using Engine;
using Engine.UI;
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement.Assets;
using Runtime.Portal;
using Runtime.SharedUI;

using static Runtime.SharedUI.SceneBox;
using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Library.Catalogue;

namespace Scenario.Tests.Library;

public sealed class ScenePageTests : IDisposable
{
    private readonly TestPortal _portal = new();
    private readonly TestSession _session = new();

    private static TestEngine Engine => Peer.Engine;

    /// <summary>
    /// The session goes first, so that its peers do not outlive the portal they talk to.
    /// </summary>
    public void Dispose()
    {
        _session.Dispose();
        _portal.Dispose();
    }

    [Fact]
    public void ASceneIsLoadedAndUploadedAndAnotherUserDownloadsIt()
    {
        var ada = _session.Host(SignIn("Ada"));
        ada.Run(() =>
        {
            Menu.Open();
            var scene = Engine.Run(StoreShowroomAsync);
            Engine.ClickOn("Scenes/Load");
            Engine.StepUntil(() => HasSettled);
            Assert.Equal(scene, Manager.SpawnedAssets.Single().AssetGuid);
            Engine.WaitForShown("Scenes/Loaded");
            // Once the scene is loaded, its mark stands where the load button was, so the button
            // must no longer be found.
            Assert.Null(MenuInput.FindShown("Scenes/Load"));
            Transfer(SyncState.Upload);
        });
        var stored = ada.Get(() => Manager.GetStoredAssetGuidsByTypeAsync<SerializedAsset>());

        // Ben hosts a session of his own and does not join Ada, so what he receives has to come
        // from the portal.
        _session.Host(SignIn("Ben")).Run(() =>
        {
            Menu.Open();
            Transfer(SyncState.Download);
            // Both sides are sorted, because the two stores need not list their assets in the same
            // order.
            Assert.Equal(stored.Order(), Engine.Run(Manager.GetStoredAssetGuidsByTypeAsync<SerializedAsset>).Order());
            Assert.Equal("Showroom", SceneBoxes.Single().Title);
            Assert.Null(MenuInput.FindShown("Scenes/Progress"));
            WaitForTile("Showroom");
        });

        static void Transfer(SyncState offered)
        {
            Engine.StepUntil(() => SceneBoxes is [var box] && box.State == offered, $"the offer to {offered}");
            Engine.SavePictures(Menu.Open().SceneObject.Get<Document>(), $"scenes-{offered}");
            Engine.HoverOver("Scenes/Sync");
            // Waits for the offer again after hovering, so that the click lands while the box
            // still makes it.
            Engine.StepUntil(() => SceneBoxes[0].State == offered);
            Engine.ClickOn("Scenes/Sync");
            Engine.StepUntil(() => SceneBoxes is [{ State: SyncState.Synced }], $"the {offered} to end");
        }
    }

    [Fact]
    public void AGuestListsTheHostsUnsharedSceneAsReceived()
    {
        var ada = _session.Host(SignIn("Ada"));
        // Ada never uploads the scene, so the portal has nothing to offer Ben and his box must
        // read NotSyncable.
        ada.Run(async () => Spawn(await StoreShowroomAsync()));
        ada.WaitUntil(() => HasSettled);
        var ben = _session.Join(SignIn("Ben"));
        ben.Run(() => Menu.Open());
        ben.WaitUntil(() => HasSettled && SceneBoxes is [{ State: SyncState.NotSyncable }]);
        ben.Run(() =>
        {
            var status = SceneBoxes[0].Get<Label>("SceneStatus").Text;
            Assert.Equal(("Showroom", Localization.Get("MainMenu", "sceneReceived")), (SceneBoxes[0].Title, status));
            Engine.WaitForShown("Scenes/Loaded");
            Menu.SavePictures("scenes-received");
        });
    }

    [Fact]
    public void TheListFollowsProjectSignInAndSession() => _session.Host(SignIn("Ada")).Run(() =>
    {
        var navbar = Menu.Open();
        Store("Loose", project: null);
        Store("Of no project", ObjectId.Empty);
        Store("Foreign", ObjectId.GenerateNewId());
        Store("Ours", Projects.CurrentProjectId);
        // Four scenes are stored but three are listed: the one grouped under a generated project
        // id stays hidden. Only the current project's scene can be uploaded.
        Expect("Loose NotSyncable", "Of no project NotSyncable", "Ours Upload");
        Engine.SavePictures(navbar.SceneObject.Get<Document>(), "scenes-several");

        // Signing out takes the project's scene off the list, while those that belong to no
        // project stay.
        PortalSession.Current.SignOut();
        Expect("Loose NotSyncable", "Of no project NotSyncable");

        // The list is fetched before the shutdown, so that its children can still be counted if
        // the menu no longer shows it.
        var list = MenuInput.FindShown("Scenes")!;
        Peer.Network.Shutdown();
        Engine.StepUntil(() => list.Children.Count == 0);

        static void Store(string name, ObjectId? project)
        {
            var scene = Engine.Run(() => StoreAsync(new SerializedSceneAsset { Name = name }));
            // A null project stores the scene without any group, which is a different case from a
            // group with the empty id.
            Engine.Run(() => project is { } id ? GroupAsync(id, scene) : Task.CompletedTask);
        }

        // The rows are sorted before they are compared, so the expected ones have to be passed in
        // sorted order.
        static void Expect(params string[] rows) => Engine.StepUntil(
            () => SceneBoxes.Select(box => $"{box.Title} {box.State}").Order().SequenceEqual(rows),
            string.Join(", ", rows));
    });

    [Fact]
    public void AnUploadToAPortalThatHasGoneLeavesTheSceneOfflineButLoadable()
    {
        Peer ada;
        // This test has its own portal, which is gone at the end of the block while the peer runs
        // on.
        using (var portal = new TestPortal())
        {
            ada = _session.Host(SignIn("Ada", portal));
            ada.Run(() =>
            {
                // Requests fail once the portal has gone, and the messages they log must not fail
                // the test.
                Engine.Log.Allow("Portal request");
                Menu.Open();
                Engine.Run(StoreShowroomAsync);
                Engine.HoverOver("Scenes/Sync");

                // Lets the rebuilds that storing has caused run out.
                Engine.Advance(4);
                Engine.StepUntil(() => SceneBoxes is [{ State: SyncState.Upload }]);
            });
        }

        ada.Run(() =>
        {
            Engine.ClickOn("Scenes/Sync");
            Engine.StepUntil(() => SceneBoxes is [{ State: SyncState.Offline }]);
            Engine.Log.Expect("The Upload of the group of scene");
            Engine.WaitForShown("PortalUnreachable");
            Engine.SavePictures(Menu.Open().SceneObject.Get<Document>(), "scenes-offline");
            // Loading needs only the local store, so it has to work with the portal gone.
            Engine.ClickOn("Scenes/Load");
            Engine.StepUntil(() => HasSettled);
        });
    }

    [Fact]
    public void TheLoadingMessageComesAfterASecondAndGoesWithTheLoad()
    {
        var host = _session.Host(_session.StartApplication("Ada"));
        var guest = _session.Join(_session.StartApplication("Ben"));
        guest.Run(() => Menu.Open());
        host.Run(async () => Spawn(await StoreShowroomAsync()));
        guest.WaitUntil(() => Manager.IsLoadingSpawnedAssets);

        // While only the guest's time passes, the host sends nothing.
        guest.Run(() =>
        {
            // The two waits lie on either side of the one-second delay: nothing at 0.8 s, the
            // message at 1.2 s.
            Engine.Advance(0.8);
            Assert.False(IsMessageShown());
            Engine.Advance(0.4);
            Assert.True(IsMessageShown());
        });
        guest.WaitUntil(() => HasSettled && !IsMessageShown());

        static bool IsMessageShown() => MessageManager.Current.Top?.SceneObject.Name == "LoadingScene";
    }

    /// <summary>
    /// Uses the shared portal unless given another, and returns once a project is selected, because
    /// grouping and syncing depend on the current project.
    /// </summary>
    private Peer SignIn(string name, TestPortal? portal = null)
    {
        portal ??= _portal;
        var peer = _session.StartApplication(
            name, arguments: ["--portal", portal.Address, "--token", portal.IssueToken(name)]);
        peer.WaitUntil(() => Projects.HasProjectSelected);
        return peer;
    }
}
