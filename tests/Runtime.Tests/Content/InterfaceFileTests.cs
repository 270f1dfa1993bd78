using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Harness;

namespace Runtime.Tests.Content;

public sealed class InterfaceFileTests
{
    /// <summary>Most pages are read only when a user opens them, which is too late to find a typing error.</summary>
    [Fact]
    public void EverySheetAndTemplateReadsAndNamesOnlyTextsThatExist()
    {
        using var engine = new TestEngine();

        Assert.All(ContentFiles.List("UI", "*.css"), path => StyleSheet.Load(path));
        Assert.All(ContentFiles.List("UI", "*.xml"), path =>
        {
            MarkupTemplate.Load(path);
            Assert.All(
                Regex.Matches(ContentFiles.ReadText(path), @"\{@(\w+)\.([\w.-]+)"),
                entry => Assert.True(Localization.Contains(entry.Groups[1].Value, entry.Groups[2].Value), entry.Value));
        });
    }
}
