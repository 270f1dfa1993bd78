using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Windowing;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.BCF;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Rendering;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using static System.FormattableString;

namespace Benchmarks;

/// <summary>
/// The longest frame while a user does something in the demo, and in the second after, beside the median of quiet
/// frames of the same run: a user feels the worst frame, not the typical one.
/// </summary>
/// <param name="warms">Whether the renderers are warmed; without, the first use of each kind of draw shows.</param>
internal sealed partial class HitchBenchmark(bool warms) : IBenchmark
{
    private const int FirstPort = 27779;
    private const double SettlingSeconds = 5;
    private const int QuietFrames = 120;
    private const double AftermathSeconds = 1;
    private const double MostHitch = 2;

    // A sphere of this many segments has about 261,000 triangles.
    private const int DenseSegments = 511;

    // Long enough for a stroke to reach its limit of samples and go on in a new one.
    private const int StrokeFrames = 700;
    private const float SweepDegrees = 40;
    private const float DownDegrees = 35;

    // An issue archive of about 40 MB: each photo is noise of a few levels, which compresses about as well as a real
    // photo does.
    private const int ArchiveIssues = 30;
    private const int PhotoWidth = 1280;
    private const int PhotoHeight = 720;
    private const int NoiseLevels = 8;

    // The guest stands for a user of another device, so it takes the place of the first who is not the host.
    private const int GuestIndex = 1;

    // The guest that joins the furnished session comes after the one that walked, which has left by then.
    private const int JoiningGuestIndex = GuestIndex + 1;

    // As many as the session benchmark furnishes its hall with.
    private const int JoiningPieces = Warehouse.ChairCount;

    // The driver reads its own environment, which a change through .NET's does not reach.
    private const string ShaderCacheVariable = "MESA_SHADER_CACHE_DIR";

    // The longest frame, since the scene stood ready, that made a kind of draw for the first time.
    private static double _longestFirstUse;
    private static int _firstUses;

    // Each kind of draw first made since the scene stood ready, with the action during which and the frame's time.
    private static readonly List<(string Action, string Kind, double Milliseconds)> FirstKinds = [];
    private static HashSet<string> _knownKinds = [];
    private static string _action = "";

    // The stage that the import last said it began, or that it had ended, to tell which part of it a long frame was in.
    private static string? _importStage;
    private const string ImportStage = "Importing: ";

    // The longest frame of each timed stretch, with what its stages took, to lay open those that spike.
    private static readonly List<(string Action, double Milliseconds, string Stages)> LongestFrames = [];

    // The time that the collector held every thread in the frame just timed, which falls in whatever stage it stops,
    // and its full collections.
    private static (double Milliseconds, int Full) _collecting;

    // Why the runtime collected in full while the model was imported, and what it allocated large meanwhile.
    private static List<string> _importCollections = [];

    // A frame this much longer than the median has its stages printed.
    private const double ShownHitch = 1.5;

    // Both forms can run at once.
    private static int _port = FirstPort;

    public HitchBenchmark()
        : this(warms: true)
    {
    }

    public string Name => warms ? "hitch" : "hitch-unwarmed";

    public void Run(Report report)
    {
        using var folder = new TemporaryFolder();

        // A driver that keeps compiled shaders between runs would hide what their first use costs a new user.
        using var cache = new TemporaryFolder();
        if (SetEnvironment(ShaderCacheVariable, cache.Path, overwrite: 1) != 0)
        {
            throw new InvalidOperationException($"{ShaderCacheVariable} cannot be set.");
        }

        _port = FirstPort + (warms ? 0 : 1);
        string[] arguments = ["--demo", "--data", folder.Path, "--port", _port.ToString(CultureInfo.InvariantCulture)];
        DemoInProcess.Run(folder.Path, arguments, () => MeasureAsync(report, folder.Path), () =>
        {
            RenderPipeline.WarmsUp = warms;
            GraphicsDevice.RecordsDrawKinds = true;
        });
    }

    private async Task MeasureAsync(Report report, string folder)
    {
        // What the driver prepares before this is part of the loading; from here on the user is at work.
        await Wait.Until(() => !RenderPipeline.IsWarmingUp);
        FrameStages.IsRecording = true;
        report.Note("kinds of draw made while loading", GraphicsDevice.DrawKindCount, "");
        _knownKinds = [.. GraphicsDevice.DrawKinds];
        var dense = await StoreDensePieceAsync();
        await TimeWhileAsync(_ => false, SettlingSeconds);

        report.Note("the machine's load over the last minute", WaitForCore.LoadAverage(), "");
        _action = "quiet";
        var quiet = await TimeFramesAsync(QuietFrames);
        var median = quiet.Order().ElementAt(quiet.Count / 2);
        report.Note("median quiet frame", median, "ms");

        _action = "spraying";
        var (stroke, strokes) = await SprayAsync();
        report.Note($"strokes sprayed over {StrokeFrames} frames", strokes, "");
        report.AtMost("a long spray stroke: longest frame / median", stroke / median, MostHitch, "");

        _action = "editing issues";
        var (comment, field, photo, megabytes, save) = await EditIssuesAsync();
        report.Note("the issue archive", megabytes, "MB");
        report.Note("one save of the issue archive, on the worker", save, "ms");
        report.AtMost("saving a comment on an issue: longest / median", comment / median, MostHitch, "");
        report.AtMost("saving an edit of an issue's field: longest / median", field / median, MostHitch, "");
        report.AtMost("taking an issue's photo and storing it: longest / median", photo / median, MostHitch, "");

        _action = "opening pages";
        var (page, longestPage, painted, pages) = await OpenPagesAsync();
        report.AtMost(
            $"opening each page of the menu, at worst {page}: longest / median", longestPage / median, MostHitch, "");
        report.AtLeast($"pages of the menu that painted at least half their area, of {pages}", painted, pages, "");

        _action = "spawning";
        var spawn = await SpawnAsync(dense);
        report.AtMost("spawning a piece of 261k triangles: longest / median", spawn / median, MostHitch, "");

        _action = "selecting";
        var selecting = await TimeActionAsync(SelectSomething);
        report.AtMost("selecting a piece: longest / median", selecting / median, MostHitch, "");

        report.Note("kinds of draw first made since loading", _firstUses, "");
        var warming = warms ? "warmed" : "not warmed";
        report.AtMost(
            $"the first use of a kind of draw, cold cache, {warming}: longest / median",
            _longestFirstUse / median, MostHitch, "");

        // Last, since the model takes the place of the apartment.
        _action = "importing";
        var (importing, moves) = await ImportWhileAGuestWalksAsync(folder);
        report.Note("moves of the guest's head and hands meanwhile", moves, "");
        _importCollections.ForEach(report.Detail);
        report.AtMost(
            $"importing {ImportBenchmark.Nodes:N0} parts while a guest walks: longest / median",
            importing / median, MostHitch, "");

        // After the import, so that the pieces stand in the model's session and take nothing from the actions before.
        var (joining, pieces, objects, furnished) = await JoinAsync();
        report.Note($"median quiet frame with {pieces} pieces", furnished, "ms");
        report.Note("networked objects that a joining guest is sent", objects, "");
        report.AtMost(
            $"a guest joining a session of {pieces} pieces: longest / median", joining / median, MostHitch, "");
        report.Note("the machine's load over the last minute, after", WaitForCore.LoadAverage(), "");
        report.Note("timed stretches, each with its longest frame's stages below", LongestFrames.Count, "");
        foreach (var (action, milliseconds, stages) in LongestFrames.Where(frame => frame.Milliseconds > ShownHitch * median))
        {
            report.Detail(Invariant($"{action}, {milliseconds:0.#} ms: {stages}"));
        }

        report.Note("kinds of draw first made since loading, the import's included", FirstKinds.Count, "");
        foreach (var (action, kind, milliseconds) in FirstKinds)
        {
            report.Detail(Invariant($"{action}, in a frame of {milliseconds:0.#} ms: {kind}"));
        }
    }

    private static async Task<Guid> StoreDensePieceAsync()
    {
        var piece = new SceneObject("Placeable_Dense_Ball");
        piece.AddMesh(new MeshBuilder().Sphere(0.3f, segments: DenseSegments).Build(), Material.Lit(Color.White));
        var guid = await SerializedObjectAsset.ResolveAssetGuidAsync(piece);
        piece.DestroyImmediately();
        return guid;
    }

    // Each page as a user first opens it from the menu, which builds, lays out and paints it. A page counts as painted
    // when the pixels painted while it opened cover at least half of it: one shown from an earlier picture would paint
    // next to nothing, and its frame would flatter the figure.
    private static async Task<(string Page, double Longest, int Painted, int Pages)> OpenPagesAsync()
    {
        const double LeastShare = 0.5;
        var navbar = NavbarDocument.Instance!;
        var panel = navbar.SceneObject.Get<Engine.UI.Document>().Panel;
        navbar.SceneObject.Get<DocumentInteractable>().Show();
        await TimeWhileAsync(_ => false);
        var (worst, longest, painted, count) = ("", 0.0, 0, 0);
        foreach (var (group, pages) in navbar.PageGroups.Select(group => group.Pages).Index())
        {
            foreach (var (index, page) in pages.Index().Where(each => each.Item.Page is not null))
            {
                var pixels = panel.PaintedPixels;
                _action = $"opening {page.Page!.GetType().Name}";
                var opening = await TimeActionAsync(() => navbar.AddPage(group, index));
                (worst, longest) = opening > longest ? (page.Page!.GetType().Name, opening) : (worst, longest);
                var area = page.PageInstance!.Layout.Width * page.PageInstance.Layout.Height * panel.Scale * panel.Scale;
                painted += panel.PaintedPixels - pixels >= LeastShare * area ? 1 : 0;
                count++;
            }
        }

        // Closing the menu is part of this action; untimed, its frame would fall to whatever is timed next.
        _action = "closing the menu";
        var closing = await TimeActionAsync(() => navbar.SceneObject.Get<DocumentInteractable>().Hide());
        (worst, longest) = closing > longest ? ("the closing", closing) : (worst, longest);
        return (worst, longest, painted, count);
    }

    // The edits that the issue page makes when a comment is sent and when a field loses the focus.
    private static async Task<(double Comment, double Field, double Photo, double Megabytes, double Save)>
        EditIssuesAsync()
    {
        using var store = FillIssueArchive();
        store.WaitUntilSaved();
        var markup = store.GetMarkups().First();
        var comment = await TimeActionAsync(() =>
        {
            markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Seen from the hall." });
            store.UpdateMarkup(markup);
        });
        var field = await TimeActionAsync(() =>
        {
            markup.Topic.Title = "Door too narrow";
            store.UpdateMarkup(markup);
        });
        var photo = await PhotographAsync(store, markup);

        // What a save costs the worker, which the frames above do not show: it copies every photo of the archive.
        store.WaitUntilSaved();
        var saving = Stopwatch.StartNew();
        markup.Topic.Title = "Door too narrow by 4 cm";
        store.UpdateMarkup(markup);
        store.WaitUntilSaved();
        var save = saving.Elapsed.TotalMilliseconds;
        return (comment, field, photo, new FileInfo(BcfPage.ArchivePath).Length / 1e6, save);
    }

    // As the issue page does it on the headset: the photo, then the topic, its viewpoint and the picture stored.
    private static async Task<double> PhotographAsync(EditableBcfZip store, Markup markup)
    {
        var taking = Task.CompletedTask;
        return await TimeWhileAsync(frame =>
        {
            if (frame == 0)
            {
                taking = TakeAndStoreAsync();
            }

            return !taking.IsCompleted;
        });

        async Task TakeAndStoreAsync()
        {
            var picture = await DisplayPhoto.TakeAsync((float)PhotoWidth / PhotoHeight);
            var info = new VisualizationInfo
            {
                Guid = Guid.NewGuid().ToString(),
                PerspectiveCamera = new() { FieldOfView = 60, Aspect = (float)PhotoWidth / PhotoHeight },
            };
            store.AddViewpoint(markup, info, picture);
            picture.Destroy();
        }
    }

    private static EditableBcfZip FillIssueArchive()
    {
        var store = new EditableBcfZip(BcfPage.ArchivePath);
        for (var issue = 0; issue < ArchiveIssues; issue++)
        {
            var topic = new Topic { Guid = Guid.NewGuid().ToString(), Title = $"Issue {issue}" };
            topic.CreationDate = DateTime.UtcNow;
            var random = new Random(issue);
            var photo = new Texture2D(PhotoWidth, PhotoHeight).Fill((_, _) => new Color(
                random.Next(NoiseLevels) / (NoiseLevels - 1f),
                random.Next(NoiseLevels) / (NoiseLevels - 1f),
                random.Next(NoiseLevels) / (NoiseLevels - 1f)));
            var info = new VisualizationInfo
            {
                Guid = Guid.NewGuid().ToString(),
                PerspectiveCamera = new() { FieldOfView = 60, Aspect = (float)PhotoWidth / PhotoHeight },
            };
            store.AddViewpoint(new Markup { Topic = topic }, info, photo);
            photo.Destroy();
        }

        return store;
    }

    // A can held at the eyes, sprayed down at the floor and swept from side to side.
    private static async Task<(double Longest, int Strokes)> SprayAsync()
    {
        var eye = Camera.Main!.Transform;
        var can = new SceneObject("Benchmark Can");
        var tool = can.Add(new SketchTool());
        var strokes = 0;
        tool.StrokeFinished += _ => strokes++;
        tool.SetSprayAllowed(true);
        tool.SetSpraying(true);
        var longest = await TimeWhileAsync(frame =>
        {
            var turn = SweepDegrees * MathF.Sin(frame * MathF.Tau / StrokeFrames * 2);
            can.Transform.Pose = new Pose(eye.Position, eye.Rotation * Quaternion.Euler(DownDegrees, turn, 0));
            return frame < StrokeFrames;
        });
        tool.SetSpraying(false);
        return (longest, strokes);
    }

    // A guest in the session moves its head and hands on every tick, which the host takes in and passes on, while the
    // host imports a model of many parts as the menu does. The action lasts until the model stands in the scene.
    private static async Task<(double Longest, long Moves)> ImportWhileAGuestWalksAsync(string folder)
    {
        var file = Path.Combine(folder, "Parts.glb");
        await System.IO.File.WriteAllBytesAsync(file, ImportBenchmark.Building(ImportBenchmark.Nodes));
        var layout = new LightClient.AvatarLayout(await LightClient.DescribeAsync());
        var place = new LightClient.PlaceLayout(await LightClient.DescribePlaceAsync());
        using var guest = new LightClient(layout, place, GuestIndex, (ushort)_port);
        await guest.Joined;
        guest.TakeFigures();

        var (importer, imported) = (RemoteAssetImporter.Instance!, (Guid?)null);
        importer.OwnImportEnded += Note;
        Log.MessageLogged += NoteStage;
        _importStage = "reading and storing the tree";

        // Listened to only while the model is imported, since its events cost every other action something too.
        using var collections = new CollectionWatch();
        var longest = await TimeWhileAsync(frame =>
        {
            if (frame == 0)
            {
                importer.RequestImport(file, Path.GetFileNameWithoutExtension(file));
            }

            return imported is null || IAssetManager.Current.IsLoadingSpawnedAssets;
        });
        _importCollections = [.. collections.Heard()];
        importer.OwnImportEnded -= Note;
        Log.MessageLogged -= NoteStage;
        _importStage = null;
        return imported == Guid.Empty
            ? throw new InvalidOperationException("The model was not imported.")
            : (longest, guest.TakeFigures().Moves);

        void Note(Guid guid) => (imported, _importStage) = (guid, "showing the model");

        static void NoteStage(LogMessage message)
        {
            if (message.Text.StartsWith(ImportStage, StringComparison.Ordinal))
            {
                _importStage = message.Text[ImportStage.Length..];
            }
        }
    }

    // The session is furnished from the library, a piece at a time as a user places them, until it holds as many
    // pieces as a large review does, and they are lit. Then a guest joins, and the action lasts until the host has sent
    // it all of the session and spawned its head and hands, which the guest asks for only once it has everything else.
    private static async Task<(double Longest, int Pieces, int Objects, double Furnished)> JoinAsync()
    {
        var manager = IAssetManager.Current;
        var chairs = await Warehouse.StoreChairsAsync();
        for (var piece = manager.SpawnedAssets.Count; piece < JoiningPieces; piece++)
        {
            var spot = Warehouse.Place(piece);
            manager.RequestSpawningAssetWithGuid(chairs[piece % chairs.Length], spot, Quaternion.Identity);
        }

        await Wait.Until(() => manager is { SpawnedAssets.Count: >= JoiningPieces, IsLoadingSpawnedAssets: false });
        await Wait.Until(() => PlaceableLighting.IsSceneLit);
        await TimeWhileAsync(_ => false, SettlingSeconds);
        var quiet = await TimeFramesAsync(QuietFrames);

        var (pieces, objects) = (manager.SpawnedAssets.Count, NetworkManager.Instance!.SpawnedObjects.Count);
        var layout = new LightClient.AvatarLayout(await LightClient.DescribeAsync());
        var place = new LightClient.PlaceLayout(await LightClient.DescribePlaceAsync());
        var joining = (Task<LightClient>?)null;
        var longest = await TimeWhileAsync(_ =>
        {
            // Started off the main thread, so that the guest's own start costs the host's frame nothing.
            joining ??= Task.Run(() => new LightClient(layout, place, JoiningGuestIndex, (ushort)_port));
            return !joining.IsCompleted || (joining.IsCompletedSuccessfully && !joining.Result.Joined.IsCompleted);
        });
        using var guest = await joining!;
        await guest.Joined;
        return (longest, pieces, objects, quiet.Order().ElementAt(quiet.Count / 2));
    }

    // The action lasts until the piece stands in the scene with its levels of detail.
    private static async Task<double> SpawnAsync(Guid guid)
    {
        var manager = IAssetManager.Current;
        var before = manager.SpawnedAssets.Count;
        var eye = Camera.Main!.Transform;
        manager.RequestSpawningAssetWithGuid(guid, eye.Position + eye.Forward * 2, Quaternion.Identity);
        return await TimeWhileAsync(_ => manager.SpawnedAssets.Count == before || manager.IsLoadingSpawnedAssets
            || !manager.TryGetSpawnedAssetObject(manager.SpawnedAssets[^1].ObjectId, out var spawned)
            || spawned.FindInChildren<MeshFilter>()?.Mesh is not { LodCount: > 1 });
    }

    // Selection draws the piece again, highlighted.
    private static void SelectSomething()
    {
        var manager = IAssetManager.Current;
        var piece = manager.SpawnedAssets.Select(entry => manager.TryGetSpawnedAssetObject(entry.ObjectId, out var spawned)
            ? spawned.FindInChildren<GrabNetworkedClickable>() : null).First(clickable => clickable is not null);
        IClickable.Selection = piece;
    }

    /// <summary>The longest frame from the one in which the action runs to a second after, in milliseconds.</summary>
    private static Task<double> TimeActionAsync(Action action) => TimeWhileAsync(frame =>
    {
        if (frame == 0)
        {
            MainThread.Post(action);
        }

        return false;
    });

    /// <summary>The longest frame while the action goes on and for a second after it, in milliseconds.</summary>
    private static async Task<double> TimeWhileAsync(Func<int, bool> goesOn, double aftermath = AftermathSeconds)
    {
        var (longest, frame, stages) = (0.0, 0, "");
        var clock = Stopwatch.StartNew();
        var after = (Stopwatch?)null;
        while (after is null || after.Elapsed.TotalSeconds < aftermath)
        {
            if (after is null && !goesOn(frame++))
            {
                after = Stopwatch.StartNew();
            }

            var time = await TimeFrameAsync(clock);
            (longest, stages) = time > longest ? (time, DescribeStages()) : (longest, stages);
        }

        LongestFrames.Add((_action, longest, stages));
        return longest;
    }

    private static async Task<double> TimeFrameAsync(Stopwatch clock)
    {
        var (start, kinds) = (clock.Elapsed.TotalMilliseconds, GraphicsDevice.DrawKindCount);
        var (paused, fullCollections) = (GC.GetTotalPauseDuration(), GC.CollectionCount(2));
        FrameStages.Take();
        await Wait.EndOfFrame();
        GraphicsDevice.Finish();
        var time = clock.Elapsed.TotalMilliseconds - start;
        _collecting = ((GC.GetTotalPauseDuration() - paused).TotalMilliseconds, GC.CollectionCount(2) - fullCollections);
        if (GraphicsDevice.DrawKindCount != kinds)
        {
            _longestFirstUse = Math.Max(_longestFirstUse, time);
            _firstUses += GraphicsDevice.DrawKindCount - kinds;
            var drawn = GraphicsDevice.DrawKinds;
            FirstKinds.AddRange(drawn.Except(_knownKinds).Select(kind => (_action, kind, time)));
            _knownKinds = [.. drawn];
        }

        return time;
    }

    // What the frame just timed spent in each stage, from the end of the frame before; the stages below drawing are
    // part of it.
    private static string DescribeStages()
    {
        var (milliseconds, work, workMilliseconds) = FrameStages.Take();
        var stages = Enum.GetValues<FrameStage>().Where(stage => milliseconds[(int)stage] >= 0.5)
            .Select(stage => Invariant($"{stage} {milliseconds[(int)stage]:0.#}"));
        var longestWork = workMilliseconds >= 1 ? Invariant($"; longest continuation {work} {workMilliseconds:0.#}") : "";
        var collecting = _collecting.Milliseconds >= 0.5
            ? Invariant($"; garbage collections {_collecting.Milliseconds:0.#}, full ones {_collecting.Full}")
            : "";
        var importing = _importStage is { } stage ? $"; importing: {stage}" : "";
        return string.Join(", ", stages) + longestWork + collecting + importing;
    }

    private static async Task<List<double>> TimeFramesAsync(int frames)
    {
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            times.Add(await TimeFrameAsync(clock));
        }

        return times;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
