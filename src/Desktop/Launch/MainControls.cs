/*
 * Formats the text that a demo start prints: chosen rows of RigControls.Desktop and one for Tab,
 * with the keys padded to one column.
 */
using Runtime.Player;

namespace Desktop;

/// <summary>The few controls that a newcomer needs, for the terminal.</summary>
internal static class MainControls
{
    private const string Heading = "Main controls (the menu lists all of them under Settings, Controls):";

    /// <summary>
    /// Only filters; the order is that of RigControls.Desktop, and a name without a row there is
    /// silently left out.
    /// </summary>
    private static readonly string[] Names = ["walk", "look", "use", "teleport", "navigationBar", "library"];

    public static string Describe()
    {
        (string Keys, string Description)[] rows =
        [
            .. RigControls.Desktop.Where(row => Names.Contains(row.Name)).Select(row => (row.Keys, row.Description)),
            ("Tab", "Switch between the headset and the flat-screen view"),
        ];
        var width = rows.Max(row => row.Keys.Length);
        var lines = rows.Select(row => $"  {row.Keys.PadRight(width)}  {row.Description}");
        return string.Join(Environment.NewLine, [Heading, .. lines, ""]);
    }
}
