using Engine.UI;
using Harness;
using Runtime.SharedUI;

namespace Scenario.Tests;

/// <summary>The ways through the main menu that tests share. Call them inside a peer.</summary>
internal static class Menu
{
    /// <summary>Waits for the navigation bar, and clears away the messages that lie over it.</summary>
    public static NavbarDocument Open()
    {
        Peer.Engine.StepUntil(() => NavbarDocument.Instance is { IsReady: true });
        MessageManager.Current.Clear();
        return NavbarDocument.Instance!;
    }

    /// <summary>Pictures the bar with its open page, and fails on a text that is cut off.</summary>
    public static void SavePictures(string name) =>
        Peer.Engine.SavePictures(NavbarDocument.Instance!.SceneObject.Get<Document>(), name);

    /// <summary>Clicks through to a page, by the key of its title.</summary>
    public static void GoTo(string group, string page)
    {
        Peer.Engine.ClickOn($"Navbar/{group}");
        if (Peer.Engine.WaitForShown($"Navbar/{page}") is { IsChecked: false } button)
        {
            Peer.Engine.ClickOn(button);
        }
    }
}
