using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

/// <summary>Set MIRENDO_FUZZ_SECONDS to mutate models for longer than a routine run has time for.</summary>
public sealed class HostileModelTests : IDisposable
{
    private const int RoutineSeconds = 3;
    private const long LargestCase = 4 << 20;

    // The images of the largest case, decoded with their mips, and a few copies of its buffers.
    private const long MostAllocatedBytes = 1L << 30;

    private static readonly string[] HostileReferences =
    [
        "../outside.bin", "../../outside.bin", "{outside}", "{outside-uri}", "escape.bin", "zero.bin", "pipe.bin",
        ".", "sub", "/etc/passwd", "file:///etc/passwd", "/dev/zero", "//elsewhere/share/x.bin", "data:,abc",
        "data:;base64,AAAA", "data:", "http://127.0.0.1:1/x.bin", "ftp://127.0.0.1/x.bin", "%2e%2e/outside.bin",
        "sub/../../outside.bin", "",
    ];

    private static readonly string[] OddValues =
    [
        "-1", "0", "1", "3", "5126", "2147483647", "1e39", "null", "true", "\"\"", "\"VEC4\"", "[]", "[0]", "{}",
    ];

    private readonly TestEngine _engine = new();
    private readonly string _cases = Path.Combine(Application.DataPath, "cases");
    private readonly string _outside;

    public HostileModelTests()
    {
        _outside = Path.Combine(_cases, "outside.bin");
        Directory.CreateDirectory(_cases);
        File.WriteAllBytes(_outside, new byte[4096]);
    }

    private ModelLoader Loader => field ??= new(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void MutatedModelsNeitherCrashNorHangNorReadOutsideTheirFolderNorEscapeABound()
    {
        var models = Directory.GetFiles(TestData.PathOf("gltf"), "*.gl*", SearchOption.AllDirectories)
            .Where(path => path.EndsWith(".gltf") || path.EndsWith(".glb"))
            .Where(path => new FileInfo(path).Length <= LargestCase)
            .Order()
            .Select(Prepare)
            .ToArray();
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("MIRENDO_FUZZ_SECONDS"), out var asked)
            ? asked
            : RoutineSeconds;
        var (loaded, refused) = (0, 0);

        Gen.Select(Gen.Int[0, models.Length - 1], Gen.Int[0, 3], Gen.Int).Sample(
            (index, kind, seed) =>
            {
                var isLoaded = Check(models[index], kind, new Random(seed));
                (loaded, refused) = isLoaded ? (loaded + 1, refused) : (loaded, refused + 1);
            },
            time: seconds,
            threads: 1);

        TestContext.Current.TestOutputHelper?.WriteLine($"{loaded} mutated models loaded and {refused} refused.");
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded and {refused} refused.");
    }

    [Theory]
    [InlineData("Box.glb")]
    [InlineData("escape.bin")]
    [InlineData("zero.bin")]
    public void ADescriptorLeftOpenInACaseFailsTheCase(string planted)
    {
        // The model itself, the file outside that a link in its folder names, and the device that another names.
        var model = Prepare(TestData.PathOf("gltf/Box/Box.glb"));
        var path = Path.Combine(Path.GetDirectoryName(model)!, planted);
        var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        using (File.OpenRead(path))
        {
            var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Check(model, kind: 0, new Random(1)));
            Assert.Contains(target, failure.Message);
        }

        // Closed again, the same case passes, so the failure was the planted descriptor's and nothing is left open.
        Check(model, kind: 0, new Random(1));
    }

    // Each model gets a folder of its own copy, beside which lies a file that nothing may read.
    private string Prepare(string path)
    {
        var source = Path.GetDirectoryName(path)!;
        var folder = Path.Combine(_cases, $"{Path.GetFileName(source)}-{Path.GetFileNameWithoutExtension(path)}");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy, overwrite: true);
        }

        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.CreateSymbolicLink(Path.Combine(folder, "escape.bin"), _outside);
        File.CreateSymbolicLink(Path.Combine(folder, "zero.bin"), "/dev/zero");
        var fifo = new ProcessStartInfo("mkfifo") { ArgumentList = { Path.Combine(folder, "pipe.bin") } };
        using (var mkfifo = Process.Start(fifo)!)
        {
            mkfifo.WaitForExit();
        }

        return Path.Combine(folder, Path.GetFileName(path));
    }

    private bool Check(string path, int kind, Random random)
    {
        var file = Mutate(File.ReadAllBytes(path), kind, random);

        var allocated = GC.GetTotalAllocatedBytes();
        bool isLoaded;
        try
        {
            Loader.Load(file, new Uri(path)).DestroyImmediately();
            isLoaded = true;
        }
        catch (InvalidDataException exception)
        {
            Assert.False(string.IsNullOrWhiteSpace(exception.Message));
            isLoaded = false;
        }

        Assert.Empty(OpenFilesOfTheCases());
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, MostAllocatedBytes);
        return isLoaded;
    }

    // What this process still holds open of the cases' folders and the devices that they link to. Other tests open
    // files of their own meanwhile, so the count of all descriptors would not do.
    private List<string> OpenFilesOfTheCases() =>
    [
        .. new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos()
            .Select(TargetOf)
            .Where(target => target.StartsWith(_cases, StringComparison.Ordinal) || target == "/dev/zero"),
    ];

    // A descriptor that another thread closes while the list is read has no target any more.
    private static string TargetOf(FileSystemInfo descriptor)
    {
        try
        {
            return descriptor.LinkTarget ?? "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    private byte[] Mutate(byte[] file, int kind, Random random)
    {
        if (kind == 0)
        {
            var copy = file.ToArray();
            for (var flips = random.Next(1, 5); flips > 0; flips--)
            {
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            }

            return random.Next(3) == 0 ? copy[..random.Next(copy.Length)] : copy;
        }

        // Below the container, so that the references, not the framing, are what the damage reaches.
        var isGlb = GltfFile.ReadJson(file) is var text && file.AsSpan().StartsWith("glTF"u8);
        var json = JsonNode.Parse(text)!.AsObject();
        foreach (var holder in Holders(json))
        {
            if (kind == 1 || random.Next(3) == 0)
            {
                holder["uri"] = HostileReferences[random.Next(HostileReferences.Length)]
                    .Replace("{outside}", _outside)
                    .Replace("{outside-uri}", new Uri(_outside).AbsoluteUri);
            }
        }

        if (kind == 3)
        {
            JsonNode[] values = [.. ValuesBelow(json)];
            for (var changes = random.Next(1, 3); changes > 0 && values.Length > 0; changes--)
            {
                values[random.Next(values.Length)].ReplaceWith(JsonNode.Parse(OddValues[random.Next(OddValues.Length)]));
                values = [.. ValuesBelow(json)];
            }
        }

        var mutated = Encoding.UTF8.GetBytes(json.ToJsonString());
        return isGlb ? WithJson(file, mutated) : mutated;
    }

    private static IEnumerable<JsonObject> Holders(JsonObject json) =>
        ((string[])["buffers", "images"]).SelectMany(list => json[list] as JsonArray ?? []).OfType<JsonObject>();

    private static IEnumerable<JsonNode> ValuesBelow(JsonNode node) =>
        ((node as JsonObject)?.Select(member => member.Value) ?? node as JsonArray ?? Enumerable.Empty<JsonNode?>())
            .OfType<JsonNode>()
            .SelectMany(child => ValuesBelow(child).Prepend(child));

    // The binary chunk stays as it was, behind the new JSON.
    private static byte[] WithJson(byte[] glb, byte[] json)
    {
        var oldLength = BitConverter.ToInt32(glb, 12);
        var rest = glb[(20 + oldLength)..];
        json = [.. json, .. "   "u8[..(-json.Length & 3)]];
        byte[] chunks = [.. BitConverter.GetBytes(json.Length), .. "JSON"u8, .. json, .. rest];
        return [.. "glTF"u8, .. BitConverter.GetBytes(2), .. BitConverter.GetBytes(12 + chunks.Length), .. chunks];
    }
}
