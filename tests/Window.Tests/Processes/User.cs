using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Engine.Graphics;

namespace Window.Tests;

/// <summary>Somebody who runs the real program in a window, and what can be seen of it through the observer.</summary>
/// <remarks>
/// A lambda given to a user runs inside that program (see <see cref="Wire"/> for what it can capture). It only looks:
/// whatever changes the program goes in through mouse and keyboard.
/// </remarks>
internal sealed partial class User : IDisposable
{
    private readonly Display _display;
    private readonly NamedPipeServerStream _pipe;
    private readonly StreamReader _answers;
    private readonly Child _program;

    /// <param name="folder">An empty folder, for this user alone.</param>
    public User(string name, string folder, params string[] arguments)
        : this(name, folder, display: null, arguments)
    {
    }

    /// <param name="display">The size of the screen, in which the window can be resized; by default its own.</param>
    public User(string name, string folder, (int Width, int Height)? display, params string[] arguments)
    {
        (Name, DataPath) = (name, Path.Combine(folder, "data"));
        var pipeName = $"mirendo-{Guid.NewGuid():N}";
        _pipe = new NamedPipeServerStream(pipeName, PipeDirection.InOut, 1, default, PipeOptions.Asynchronous);
        _answers = new StreamReader(_pipe);
        _display = new Display(Directory.CreateDirectory(folder).FullName, display);
        WindowSize = new Vector2(Screen.DefaultWidth, Screen.DefaultHeight);
        _program = new Child(
            "dotnet",
            [Repository.Program("Desktop"), "--data", DataPath, .. arguments],
            ("DISPLAY", _display.Name),
            ("WAYLAND_DISPLAY", null),
            ("SDL_AUDIO_DRIVER", "dummy"),
            ("DOTNET_STARTUP_HOOKS", typeof(StartupHook).Assembly.Location),
            (Observer.PipeVariable, pipeName));
    }

    public string Name { get; }

    /// <summary>In pixels. The window lies at the screen's top left.</summary>
    public Vector2 WindowSize { get; private set; }

    public string DataPath { get; }

    /// <summary>What the program has printed, its log included.</summary>
    public string Output => _program.Output;

    public T Get<T>(Func<T> question)
    {
        if (!_pipe.IsConnected)
        {
            Finish(_pipe.WaitForConnectionAsync());
        }

        _pipe.Write(System.Text.Encoding.UTF8.GetBytes(Wire.WriteCode(question).ToJsonString() + '\n'));
        var line = _answers.ReadLineAsync();
        Finish(line);
        var answer = JsonNode.Parse(line.Result ?? throw _program.Failure("has ended"))!;
        return answer["failure"] is { } failure
            ? throw new InvalidOperationException($"Inside {Name}'s program: {failure}")
            : (T)Wire.ReadValue(answer["value"], typeof(T))!;
    }

    /// <summary>Returns once the condition holds inside the program.</summary>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Repeat(() => Get(condition), what);

    /// <summary>Does something in the test again and again, until it says that it has succeeded.</summary>
    public void Repeat(Func<bool> attempt, [CallerArgumentExpression(nameof(attempt))] string what = "")
    {
        var start = Stopwatch.GetTimestamp();
        while (!attempt())
        {
            if (Stopwatch.GetElapsedTime(start) > Child.Patience)
            {
                throw new TimeoutException($"{Name} waited in vain for {what}. The program printed:\n{Output}");
            }
        }
    }

    public void SavePicture(string path)
    {
        // An answer comes before its frame is shown, and a panel is painted in the frame after it has changed.
        const int FramesToShow = 3;
        for (var frame = 0; frame < FramesToShow && !_program.HasExited; frame++)
        {
            Get(() => true);
        }

        _display.SavePicture(path);
    }

    /// <summary>Resizes the window as a window manager would, and returns once the program has followed.</summary>
    public void ResizeWindow(int width, int height)
    {
        _display.Send(
            "search", "--name", ".", "windowsize", "%@", $"{width}", $"{height}", "windowmove", "%@", "0", "0");
        WaitUntil(() => Screen.Width == width && Screen.Height == height);
        WindowSize = new Vector2(width, height);
    }

    /// <summary>Ends the program, which must go in order.</summary>
    public void Quit() => _program.Stop();

    public void Dispose()
    {
        _program.Dispose();
        _answers.Dispose();
        _display.Dispose();
    }

    private void Finish(Task talk)
    {
        var glance = TimeSpan.FromSeconds(1);
        Repeat(
            () => talk.Wait(glance) || (_program.HasExited ? throw _program.Failure("has ended") : false), "an answer");
    }
}
