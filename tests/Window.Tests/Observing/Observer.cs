using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Pipes;
using System.Net;
using System.Text.Json.Nodes;
using Engine;
using Runtime.SharedUI;

namespace Window.Tests;

/// <summary>
/// Sits inside the real program and answers the test's questions, one at the end of each frame. So of two answers, the
/// second is always from a later frame.
/// </summary>
internal static class Observer
{
    public const string PipeVariable = "MIRENDO_OBSERVER_PIPE";

    private static readonly ConcurrentQueue<string> Questions = [];

    public static void Start()
    {
        // The one thing that is changed rather than observed: the device believes that it has no network, and so
        // hosts on the loopback address alone.
        JoinPage.OutsideAddress = IPAddress.Loopback;

        var pipe = new NamedPipeClientStream(Environment.GetEnvironmentVariable(PipeVariable)!);
        pipe.Connect();
        var answers = new StreamWriter(pipe) { AutoFlush = true };
        new Thread(() => Listen(new StreamReader(pipe))) { IsBackground = true, Name = nameof(Observer) }.Start();
        FrameLoop.Subscribe(FramePhase.Present, () =>
        {
            if (Questions.TryDequeue(out var question))
            {
                answers.WriteLine(Answer(question).ToJsonString());
            }
        });
    }

    private static void Listen(StreamReader questions)
    {
        while (questions.ReadLine() is { } question)
        {
            Questions.Enqueue(question);
        }

        // The test is gone, and nobody else would end this process.
        Process.GetCurrentProcess().Kill();
    }

    private static JsonObject Answer(string question)
    {
        try
        {
            var code = Wire.ReadCode(JsonNode.Parse(question)!);
            return new() { ["value"] = Wire.WriteValue(code.DynamicInvoke(), code.Method.ReturnType) };
        }
        catch (Exception exception)
        {
            return new() { ["failure"] = (exception.InnerException ?? exception).ToString() };
        }
    }
}
