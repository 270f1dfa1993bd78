using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

public sealed class ModelFileTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestModel _model = new();
    private readonly string _folder = Path.Combine(Application.DataPath, "model");
    private readonly string _outside = Path.Combine(Application.DataPath, "outside");

    public ModelFileTests()
    {
        _model.AddNode("Box", mesh: _model.AddBox());
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        Directory.CreateDirectory(_outside);
        File.WriteAllBytes(Path.Combine(_folder, "data.bin"), _model.Buffer);
        File.WriteAllBytes(Path.Combine(_folder, "sub", "data.bin"), _model.Buffer);
        File.WriteAllBytes(Path.Combine(_outside, "data.bin"), _model.Buffer);
        File.CreateSymbolicLink(Path.Combine(_folder, "link.bin"), Path.Combine(_outside, "data.bin"));
        File.CreateSymbolicLink(Path.Combine(_folder, "inner.bin"), "sub/data.bin");
        File.CreateSymbolicLink(Path.Combine(_folder, "zero.bin"), "/dev/zero");
        Directory.CreateSymbolicLink(Path.Combine(_folder, "elsewhere"), _outside);
        MakePipe(Path.Combine(_folder, "pipe.bin"));
    }

    private ModelLoader Loader => field ??= new(_engine);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("data.bin")]
    [InlineData("sub/data.bin")]
    [InlineData("sub/../data.bin")]
    [InlineData("inner.bin")]
    [InlineData("{data}")]
    public void AModelReadsFilesOfItsOwnFolderAndData(string reference)
    {
        var uri = reference == "{data}" ? null : reference;

        Assert.Equal(24, Load(_model.ToGltf(uri)).FindInChildren<MeshRenderer>()!.Mesh!.Positions.Length);
    }

    [Theory]
    [InlineData("../outside/data.bin", "may refer only to files beside it and web addresses")]
    [InlineData("{outside}", "may refer only to files beside it and web addresses")]
    [InlineData("/etc/passwd", "may refer only to files beside it and web addresses")]
    [InlineData("file://elsewhere/share/data.bin", "may refer only to files beside it and web addresses")]
    [InlineData("ftp://127.0.0.1/data.bin", "may refer only to files beside it and web addresses")]
    [InlineData("link.bin", "link.bin, cannot be read. link.bin lies outside the folder")]
    [InlineData("elsewhere/data.bin", "data.bin, cannot be read. data.bin lies outside the folder")]
    [InlineData("zero.bin", "zero.bin, cannot be read. zero.bin is not a plain file.")]
    [InlineData("pipe.bin", "pipe.bin, cannot be read. pipe.bin is not a plain file.")]
    [InlineData("sub", "sub, cannot be read. sub is not a plain file.")]
    [InlineData("missing.bin", "missing.bin, cannot be read. missing.bin cannot be opened: No such file")]
    public void AModelCannotReadWhatLiesOutsideItsFolderOrIsNoPlainFile(string reference, string reason)
    {
        var uri = reference.Replace("{outside}", new Uri(Path.Combine(_outside, "data.bin")).AbsoluteUri);

        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => Load(_model.ToGltf(uri))).Message);
    }

    [Theory]
    [InlineData("pipe.bin")]
    [InlineData("outside-pipe.bin")]
    public void APipeThatAModelNamesIsNeverOpened(string reference)
    {
        // A writer's open returns only once a reader has opened the other end.
        var pipe = Path.Combine(_folder, "pipe.bin");
        if (reference != "pipe.bin")
        {
            pipe = MakePipe(Path.Combine(_outside, "pipe"));
            File.CreateSymbolicLink(Path.Combine(_folder, reference), pipe);
        }

        var writer = Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose());
        try
        {
            Assert.Throws<InvalidDataException>(() => Load(_model.ToGltf(reference)));
            Assert.False(writer.Wait(TimeSpan.FromMilliseconds(500)), "The pipe was opened.");
        }
        finally
        {
            // Had the reader opened the pipe, the writer would be gone, and this open would wait for another.
            if (!writer.IsCompleted)
            {
                new FileStream(pipe, FileMode.Open, FileAccess.Read).Dispose();
            }

            writer.Wait();
        }
    }

    [Theory]
    [InlineData("data:application/octet-stream;base64,not base64!", "not valid base64")]
    [InlineData("data:application/octet-stream;base64", "has no data")]
    public void ADamagedDataAddressIsRefusedInWords(string reference, string reason) =>
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => Load(_model.ToGltf(reference))).Message);

    [Fact]
    public void APlainDataAddressIsReadAsItsText()
    {
        var escaped = string.Concat(_model.Buffer.Select(value => $"%{value:X2}"));

        Assert.NotNull(Load(_model.ToGltf($"data:,{escaped}")).FindInChildren<MeshRenderer>());
    }

    [Fact]
    public void AModelAndItsFilesTogetherStayWithinTheirBound()
    {
        using (var file = File.Create(Path.Combine(_folder, "huge.bin")))
        {
            file.SetLength(GltfFile.MostBytes);
        }

        var reason = Assert.Throws<InvalidDataException>(() => Load(_model.ToGltf("huge.bin"))).Message;

        Assert.Contains("huge.bin, takes it past 512 MB, the most that a model may have", reason);
    }

    [Theory]
    [InlineData(1, 16384, 16384, "emissiveTexture", "has 16384 by 16384 pixels, more than the 8192 by 8192 that one")]
    [InlineData(1, 8193, 8192, "emissiveTexture", "has 8193 by 8192 pixels, more than the 8192 by 8192 that one")]
    [InlineData(3, 8192, 8192, "emissiveTexture", "that the images of one model may have together")]

    // Each image is decoded once for its colours and once for its normals, which is four decodings.
    [InlineData(2, 8192, 8192, "emissiveTexture normalTexture", "have 268435456 pixels")]
    public void AnImageIsMeasuredByItsHeaderBeforeItIsDecoded(
        int count, int width, int height, string maps, string reason)
    {
        // Only the header is whole; had the pixels been decoded first, the message would speak of damage.
        var header = $"data:image/png;base64,{Convert.ToBase64String(PngHeader(width, height))}";
        for (var i = 0; i < count; i++)
        {
            var image = _model.Add("images", $"{{ 'uri': '{header}' }}");
            var texture = _model.Add("textures", $"{{ 'source': {image} }}");
            var uses = maps.Split(' ').Select(map => $"'{map}': {{ 'index': {texture} }}");
            _model.Add("materials", $"{{ {string.Join(", ", uses)} }}");
        }

        var allocated = GC.GetTotalAllocatedBytes();
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => Load(_model.ToGlb())).Message);
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, 64 << 20);
    }

    // Two images are as many as a model may have, but a texture that reads the first with a sampler of its own needs
    // a decoding of its own, which is a third.
    [Fact]
    public void AnImageReadWithTwoSamplersCountsTwice()
    {
        var header = $"data:image/png;base64,{Convert.ToBase64String(PngHeader(8192, 8192))}";
        var clamped = _model.Add("samplers", "{ 'wrapS': 33071, 'wrapT': 33071 }");
        var first = _model.Add("images", $"{{ 'uri': '{header}' }}");
        var second = _model.Add("images", $"{{ 'uri': '{header}' }}");
        foreach (var texture in new[]
        {
            $"{{ 'source': {first} }}", $"{{ 'source': {second} }}", $"{{ 'source': {first}, 'sampler': {clamped} }}",
        })
        {
            _model.Add("materials", $"{{ 'emissiveTexture': {{ 'index': {_model.Add("textures", texture)} }} }}");
        }

        var reason = Assert.Throws<InvalidDataException>(() => Load(_model.ToGlb())).Message;

        Assert.Contains("that the images of one model may have together", reason);
    }

    [Fact]
    public void WhatOneImportHoldsTogetherStaysWithinItsBudgetThoughEachPartIsWithinItsOwn()
    {
        // The largest images that a model may have, compressed data that declares nearly as much as may be unpacked,
        // and a file beside the model that together take it just past the budget, each of them far from its bound.
        const long Beside = 140_000_000;
        const int Stride = 16;
        using (var file = File.Create(Path.Combine(_folder, "beside.bin")))
        {
            file.SetLength(Beside);
        }

        var header = $"data:image/png;base64,{Convert.ToBase64String(PngHeader(8192, 8192))}";
        for (var image = 0; image < 2; image++)
        {
            _model.Add("images", $"{{ 'uri': '{header}' }}");
            _model.Add("textures", $"{{ 'source': {image} }}");
        }

        _model.Add("materials", "{ 'emissiveTexture': { 'index': 0 }, 'normalTexture': { 'index': 1 } }");
        var beside = _model.Add("buffers", $"{{ 'uri': 'beside.bin', 'byteLength': {Beside} }}");
        var count = ((1L << 30) - (64 << 10)) / Stride;
        _model.Add("bufferViews", $$"""
            { 'buffer': {{beside}}, 'byteLength': {{count * Stride}}, 'extensions': { 'EXT_meshopt_compression': {
              'buffer': {{beside}}, 'byteLength': 1024, 'byteStride': {{Stride}}, 'mode': 'ATTRIBUTES',
              'count': {{count}} } } }
            """);

        var allocated = GC.GetTotalAllocatedBytes();
        var reason = Assert.Throws<InvalidDataException>(() => Load(_model.ToGlb())).Message;

        Assert.Equal(
            "The model needs more than 2304 MB of memory, the most that one import may take, once what its "
            + "compressed data unpacks to are counted.",
            reason);
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, Beside + (64 << 20));
    }

    [Fact]
    public void TrianglesThatWouldTakeTheImportPastItsBudgetAreRefusedBeforeTheyAreRead()
    {
        // A strip of byte indices over three vertices: a few megabytes that describe millions of triangles, each of
        // which the import would hold many times over.
        var strip = new byte[(GltfModel.MostImportBytes / GltfBudget.ImportBytesPerTriangle) + 3];
        for (var i = 0; i < strip.Length; i++)
        {
            strip[i] = (byte)(i % 3);
        }

        var positions = _model.AddAccessor([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], "VEC3", 5126);
        var indices = _model.AddAccessor(strip, "SCALAR", 5121);
        var mesh = _model.Add("meshes", $$"""
            { 'primitives': [{ 'attributes': { 'POSITION': {{positions}} }, 'indices': {{indices}}, 'mode': 5 }] }
            """);
        _model.AddNode("Strip", mesh: mesh);

        var allocated = GC.GetTotalAllocatedBytes();
        var reason = Assert.Throws<InvalidDataException>(() => Load(_model.ToGlb())).Message;

        Assert.Equal(
            "The model needs more than 2304 MB of memory, the most that one import may take, once its triangles are "
            + "counted.",
            reason);

        // The file is copied a few times on its way in; the triangles' corners alone would be twelve bytes a triangle.
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, (64 << 20) + (4L * strip.Length));
    }

    [Fact]
    public void ManyNodesThatShowOneMeshAreCountedForWhatTheImportMakesOfEach()
    {
        var sphere = new MeshBuilder().Sphere(0.5f, 400).Build();
        var mesh = _model.AddMesh(sphere);
        var copy = (sphere.VertexCount * GltfBudget.ImportBytesPerShownVertex)
            + (sphere.Indices.Length / 3 * GltfBudget.ImportBytesPerShownTriangle);
        for (var i = 0; i < (GltfModel.MostImportBytes / copy) + 2; i++)
        {
            _model.AddNode($"Sphere {i}", mesh: mesh, at: new Vector3(i, 0, 0));
        }

        var reason = Assert.Throws<InvalidDataException>(() => Load(_model.ToGlb())).Message;

        Assert.EndsWith("once the copies that its instances show are counted.", reason);
    }

    // Nine megabytes of empty nodes made a tree of gigabytes before anything was counted, and an object each after.
    [Fact]
    public void EmptyNodesThatWouldTakeTheImportPastItsBudgetAreRefusedBeforeTheirTreeIsBuilt()
    {
        var count = (GltfModel.MostImportBytes / (GltfBudget.ImportBytesPerJsonValue + GltfBudget.ImportBytesPerNode)) + 1;
        var file = Encoding.UTF8.GetBytes(
            $$"""{"asset":{"version":"2.0"},"scenes":[{}],"nodes":[{{string.Join(',', Enumerable.Repeat("{}", (int)count))}}]}""");

        var allocated = GC.GetTotalAllocatedBytes();
        var reason = Assert.Throws<InvalidDataException>(() => Load(file)).Message;

        Assert.EndsWith("once its nodes are counted.", reason);
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, (64 << 20) + (4L * file.Length));
    }

    // A building's worth of nodes, each with a name and a place, is let in.
    [Fact]
    public void ABuildingOfFiftyThousandNodesFitsTheBudget()
    {
        var box = _model.AddBox();
        for (var i = 0; i < 50_000; i++)
        {
            _model.AddNode($"Part {i}", mesh: box, at: new Vector3(i % 100, 0, i / 100));
        }

        Assert.Equal(50_001, Load(_model.ToGlb()).Transform.Children.Count);
    }

    // Text is counted for the copies that decoding a data address makes, and every value for its place in the tree.
    [Theory]
    [InlineData("""{"nodes":[{},{"children":[0]}],"scenes":[{"nodes":[1]}]}""", 10, 2, 0)]
    [InlineData("""{"nodes":[],"buffers":[{"uri":"data:,abc"}]}""", 5, 0, 9)]
    [InlineData("""{"extras":[{"nodes":[{}]}],"nodes":[]}""", 6, 0, 0)]
    [InlineData("""{"nodes":[{}],""", 3, 1, 0)]
    public void TheJsonIsCountedBeforeItIsParsed(string json, long values, long nodes, long textBytes) =>
        Assert.Equal(new GltfJsonCensus(values, nodes, textBytes), GltfJsonCensus.Of(Encoding.UTF8.GetBytes(json)));

    private static string MakePipe(string path)
    {
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!)
        {
            mkfifo.WaitForExit();
        }

        return path;
    }

    private static byte[] PngHeader(int width, int height)
    {
        var size = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(size, width);
        BinaryPrimitives.WriteInt32BigEndian(size.AsSpan(4), height);
        (size[8], size[9]) = (8, 6);
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest))
        {
            zlib.Write(new byte[64]);
        }

        return [0x89, .. "PNG\r\n\x1a\n"u8, .. Chunk("IHDR", size), .. Chunk("IDAT", packed.ToArray())];
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        return [.. length, .. typed, .. crc];
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var value in bytes)
        {
            crc ^= value;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    private SceneObject Load(byte[] file)
    {
        var path = Path.Combine(_folder, "model.gltf");
        File.WriteAllBytes(path, file);
        return Loader.Load(file, new Uri(path));
    }
}
