using Engine.UI;
using Harness;

namespace Engine.Tests.UI;

public sealed class ScriptTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestPanel _panel;

    public ScriptTests() => _panel = new TestPanel(_engine, width: 900, height: 200);

    public void Dispose() => _engine.Dispose();

    // Glyph 0 is the empty box that a face draws for a character it does not have.
    [Theory]
    [InlineData("mixed", "Mirendo Привет こんにちは مرحبا 😀")]
    [InlineData("greek-cyrillic", "Ελληνικά Кириллица")]
    [InlineData("chinese", "会议室的窗户太窄了")]
    [InlineData("japanese", "会議室の窓が狭すぎます")]
    [InlineData("korean", "회의실 창문이 너무 좁습니다")]
    [InlineData("hebrew", "החלון צר מדי")]
    [InlineData("devanagari", "हिन्दी में टिप्पणी")]
    [InlineData("thai", "หน้าต่างแคบเกินไป")]
    [InlineData("emoji", "👍🏽 👨‍👩‍👧 ❤️ 🇩🇪")]
    [InlineData("chinese-beside-korean", "会议室的窗户太窄了 · 회의실 창문")]
    public void EveryScriptShowsItsGlyphs(string script, string text)
    {
        var label = _panel.Show(new Label(text) { Style = { WhiteSpace = WhiteSpace.NoWrap } });
        _panel.SavePng($"script-{script}");

        Assert.NotEmpty(label.DrawnGlyphs);
        Assert.DoesNotContain((ushort)0, label.DrawnGlyphs);
        Assert.True(label.ContentRect.Width > 0);
    }

    // Carets stand before the character at their index; in a right-to-left stretch that is on its right.
    [Theory]
    [InlineData("שלום", 0, 4, true)]
    [InlineData("abc שלום", 4, 7, true)]
    [InlineData("abc שלום", 0, 2, false)]
    [InlineData("מחיר 120 שקל", 5, 7, false)]
    [InlineData("السعر 120 ريال", 0, 3, true)]
    public void RightToLeftTextReadsRightToLeft(string text, int first, int later, bool firstIsRight)
    {
        var label = _panel.Show(new Label(text) { Style = { WhiteSpace = WhiteSpace.NoWrap } });

        var (a, b) = (label.CaretRect(first).X, label.CaretRect(later).X);
        Assert.True(firstIsRight ? a > b : a < b, $"caret {first} at {a}, caret {later} at {b}");
    }

    [Fact]
    public void AWordOfRightToLeftLettersIsDrawnFromItsLastLetterOnTheLeft()
    {
        var word = _panel.Show(new Label("שלום"));
        var last = _panel.Show(new Label("ם"));

        Assert.Equal(last.DrawnGlyphs[0], word.DrawnGlyphs[0]);
        Assert.Equal(4, word.DrawnGlyphs.Count);
    }

    [Fact]
    public void ArabicLettersJoin()
    {
        var alone = _panel.Show(new Label("م"));
        var joined = _panel.Show(new Label("مم"));

        // A letter that starts a word and one that ends it take other shapes than the letter alone.
        Assert.DoesNotContain(alone.DrawnGlyphs[0], joined.DrawnGlyphs);
    }
}
