/*
 * Measures a page of 50 rows in a test panel, first at rest and then under a moving pointer. Run
 * lets the page settle, checks that further idle frames neither lay out, paint nor allocate, times
 * moves between rows, and finally times showing the whole page again. The idle part has to come
 * before the moves, because hovering changes styles and so causes painting.
 */
using System.Diagnostics;
using Engine.UI;
using Harness;

namespace Benchmarks;

/// <summary>What a page costs while nothing happens on it, and when the pointer goes from row to row.</summary>
internal sealed class UiBenchmark : IBenchmark
{
    private const int Rows = 50;
    private const int IdleFrames = 1000;
    private const int Rounds = 4;

    /// <summary>
    /// The hover rules change the row and also the detail label inside it, so a move restyles both
    /// the row it leaves and the one it enters.
    /// </summary>
    private const string Styles = """
        :root { --accent: #2563eb; padding: 16px; color: #e8eaf0 }
        .page { flex-grow: 1; flex-direction: row; flex-wrap: wrap; gap: 6px; padding: 12px; overflow: hidden;
                background: #181b22; border-radius: 16px; box-shadow: 0 4px 12px #0008 }
        .row { width: 280px; flex-direction: row; align-items: center; gap: 8px; padding: 4px 10px;
               background: #242833; border: 1px solid #fff2; border-radius: 10px }
        .row:hover { background: var(--accent); box-shadow: 0 2px 8px #0008 }
        .row:hover .detail { color: white }
        .symbol { font-family: "Material Symbols Rounded"; font-size: 24px }
        .texts { flex-grow: 1 }
        .detail { font-size: 12px; color: #a8aebc }
        """;

    public string Name => "ui";

    public void Run(Report report)
    {
        using var engine = new TestEngine();
        var rig = new TestPanel(engine, width: 920, height: 860, scale: 2);
        rig.AddStyles(Styles);
        var page = Classed(new Element(), "page");
        Element[] rows = [.. Enumerable.Range(1, Rows).Select(number => page.Add(Row(number)))];
        rig.Show(page);
        report.Note("elements", page.FindAll<Element>().Count(), "");

        var panel = rig.Panel;
        // These frames take the first layout and paint, which would otherwise count as idle work.
        engine.Step(IdleFrames);
        // The allocation count is read last here and first after the frames, which keeps the
        // reports' own strings out of it. It covers the calling thread alone.
        var (layouts, pixels, bytes) = (panel.LayoutCount, panel.PaintedPixels, GC.GetAllocatedBytesForCurrentThread());
        engine.Step(IdleFrames);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.AtMost("unchanged: layouts", panel.LayoutCount - layouts, 0, "");
        report.AtMost("unchanged: painted", panel.PaintedPixels - pixels, 0, "pixels");
        report.AtMost("unchanged: allocated", bytes, 0, "bytes");

        // An untimed pass takes the cost of each row's first hover. It ends on the last row, so
        // the first timed move, to row 0, changes rows like the others.
        Array.ForEach(rows, rig.MoveTo);
        // Four rounds of 50 rows give 200 sorted times: the median is at index 100, and the 95th
        // percentile at 200 * 95 / 100 = 190, with nine times after it.
        double[] hovers =
            [.. Enumerable.Range(0, Rounds * Rows).Select(i => Time(() => rig.MoveTo(rows[i % Rows]))).Order()];
        report.Note("hover at double density, median", hovers[hovers.Length / 2], "ms");
        report.AtMost("hover at double density, 95th percentile", hovers[hovers.Length * 95 / 100], 8, "ms");

        // Taken out before the watch starts, so that only showing it is timed.
        page.RemoveFromParent();
        report.Note("whole page styled, laid out and painted", Time(() => rig.Show(page)), "ms");
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static Element Row(int number)
    {
        var row = Classed(new Element(), "row");
        row.Add(Classed(new Label("\ue88a"), "symbol"));
        var texts = row.Add(Classed(new Element(), "texts"));
        texts.Add(new Label($"Meeting room {number}"));
        texts.Add(Classed(new Label("Second floor, east wing"), "detail"));
        row.Add(Classed(new Label("\ue5cc"), "symbol"));
        return row;
    }

    /// <summary>
    /// Returns the element so that calls can be nested within Add.
    /// </summary>
    private static Element Classed(Element element, string className)
    {
        element.AddClass(className);
        return element;
    }
}
