/*
 * Brings up the pages and messages one after another and saves pictures of each, which fails when
 * a text is cut off. Pages come from the navigation bar's own groups, so a new page is covered by
 * itself, whereas a new message has to be added to the list by hand.
 */
using Engine.UI;
using Harness;
using Runtime.SharedUI;

namespace Scenario.Tests.Menus;

/// <summary>Paints every page of the navigation bar and every message into "Pictures", in English and German.</summary>
public sealed class MenuPictureTests : IDisposable
{
    private readonly TestSession _session = new();

    [Fact]
    public void NoPageCutsOffAText() => _session.StartApplication("Ada").Run(() =>
    {
        var navbar = Menu.Open();
        foreach (var (groupIndex, group) in navbar.PageGroups.Index())
        {
            // The group is selected first, and the page is then opened by its index within that
            // group.
            navbar.ChangePageGroupSelection(groupIndex);
            foreach (var (pageIndex, item) in group.Pages.Index())
            {
                navbar.AddPage(groupIndex, pageIndex);
                Peer.Engine.SavePictures(navbar.SceneObject.Get<Document>(), $"page-{item.Title.Key}");
            }
        }
    });

    [Fact]
    public void NoMessageCutsOffAText() => _session.StartApplication("Ada").Run(() =>
    {
        // A bar that became ready after this would put the wizard on top.
        Menu.Open();
        var messages = MessageManager.Current;
        // Prompts have to appear here; a skipped one would leave the wrong message, or none, on
        // top.
        messages.SkipsPrompts = false;
        Action nothing = () => { };
        Action[] showings =
        [
            () => messages.ShowConnecting(nothing),
            () => messages.ShowConnectingFailed(nothing),
            () => messages.ShowConnectingLocalFailed(nothing),
            () => messages.ShowQuit(nothing, nothing),
            () => messages.ShowLeave(nothing),
            () => messages.ShowLocationName(_ => { }),
            messages.ShowConnectingInfo,
            messages.ShowDisconnect,
            messages.ShowMicrophone,
            messages.ShowLoadingScene,
            messages.ShowRenderingIssue,
        ];
        foreach (var show in showings)
        {
            show();
            // Top is read anew after each call, since it names both the document to picture and
            // its file.
            Peer.Engine.SavePictures(messages.Top!, $"message-{messages.Top!.SceneObject.Name}");
        }
    });

    public void Dispose() => _session.Dispose();
}
