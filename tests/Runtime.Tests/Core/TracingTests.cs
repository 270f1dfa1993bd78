/*
 * Checks that spans started on an ActivitySource arrive as OTLP JSON at a collector, or in a file
 * when no collector answers. Two of the tests share ExportTwoSpans, which runs an engine against a
 * loopback server and returns the posted JSON that holds the spans. The third gives the installer
 * an address that does not answer and counts the spans per line of the file. Outside a debug build
 * the tests are skipped.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Harness;
using Runtime.Diagnostics;

namespace Runtime.Tests.Core;

public sealed class TracingTests
{
    private const string OnlyInDebug = "Only a debug build traces.";

    private static readonly ActivitySource Source = new("Runtime.Tests.Traced");

    [Fact]
    public void SpansReachTheCollectorWithTheirParentsAndEscapedNames()
    {
        Assert.SkipUnless(Application.IsDebugBuild, OnlyInDebug);
        var scope = Assert.Single(ExportTwoSpans()["resourceSpans"]![0]!["scopeSpans"]!.AsArray())!;
        // Spans are listed in the order they stopped: the inner one stops within the outer's using
        // block, so it comes first.
        var (inner, outer) = (scope["spans"]![0]!, scope["spans"]![1]!);

        Assert.Equal(Source.Name, (string?)scope["scope"]!["name"]);
        Assert.Equal("in\"ner\t\u0001é", (string?)inner["name"]);
        Assert.Equal((string?)outer["spanId"], (string?)inner["parentSpanId"]);
        Assert.Null(outer["parentSpanId"]);
        Assert.Equal(["engine.frame", "asset"], inner["attributes"]!.AsArray().Select(tag => (string?)tag!["key"]));
    }

    [Fact]
    public void AnExportHasTheShapeOfThePublishedExample()
    {
        Assert.SkipUnless(Application.IsDebugBuild, OnlyInDebug);
        // The comparison goes one way: a path or value kind of the example that the export lacks
        // is a failure, an extra one in the export is not.
        var example = Shape(JsonNode.Parse(File.ReadAllText(TestData.PathOf("otlp/trace.json")))!, "");

        // A scope's version and attributes are optional.
        Assert.Empty(example.Except(Shape(ExportTwoSpans(), ""))
            .Where(path => !path.Contains("/scope/version") && !path.Contains("/scope/attributes"))
            .ToList());
    }

    [Fact]
    public void WithoutACollectorEverySpanStillReachesTheFileByTheEnd()
    {
        Assert.SkipUnless(Application.IsDebugBuild, OnlyInDebug);
        using var data = new TemporaryFolder();
        using (var engine = new TestEngine(data.Path))
        {
            new SceneObject("tracing").Add(
                new DebugActivityListenerInstaller { OtlpEndpoint = new("http://127.0.0.1:1/") });
            engine.StepUntil(() => engine.Log.Count("Tracing to file only: http://127.0.0.1:1/ did not answer.") == 1);
            for (var i = 0; i < 2500; i++)
            {
                Source.StartActivity("work")?.Stop();
            }
        }

        // The file is read after the engine is disposed, so the last, partial batch counts too:
        // 2500 spans make two lines of 1000 and one of 500.
        Assert.Equal(
            [1000, 1000, 500],
            File.ReadLines(data["trace.otlp.jsonl"]).Select(
                line => JsonNode.Parse(line)!["resourceSpans"]![0]!["scopeSpans"]![0]!["spans"]!.AsArray().Count));
    }

    private static JsonNode ExportTwoSpans()
    {
        var posts = new ConcurrentQueue<JsonNode>();
        using var collector = new LoopbackServer(
            async context => posts.Enqueue((await JsonNode.ParseAsync(context.Request.Body))!));
        // Declared after the collector and so disposed before it, which keeps the server listening
        // while the engine shuts down.
        using var engine = new TestEngine();
        new SceneObject("tracing").Add(new DebugActivityListenerInstaller { OtlpEndpoint = collector.Address });
        using (Source.StartActivity("outer"))
        {
            Source.StartActivity("in\"ner\t\u0001é")?.AddTag("asset", "chair").Stop();
        }

        engine.StepUntil(() => posts.Count == 2);
        // One of the two posts carries no spans; Single also fails if both do.
        return posts.Single(post => post["resourceSpans"]!.AsArray().Count > 0);
    }

    /// <summary>
    /// Flattens JSON to one path and value kind per leaf, so {"a":[{"b":1}]} gives "/a[]/b:
    /// Number". Empty objects and arrays give nothing.
    /// </summary>
    private static IEnumerable<string> Shape(JsonNode node, string path) => node switch
    {
        JsonObject members => members.SelectMany(member => Shape(member.Value!, $"{path}/{member.Key}")),
        JsonArray items => items.SelectMany(item => Shape(item!, $"{path}[]")),
        _ => [$"{path}: {node.GetValueKind()}"],
    };
}
