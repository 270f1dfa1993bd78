/*
 * Checks work that goes to the graphics device beside plain drawing: compute kernels, a command
 * buffer, and reads of buffers, textures and the screen. The tests build a small scene on the
 * inherited stage, hand over the work and compare what comes back. A requested read completes only
 * while the engine runs, so the order is request, run, then look at the data.
 */
using Engine.Graphics;
using Engine.Windowing;
using Harness;

namespace Engine.Tests.Graphics;

public sealed class DeviceWorkTests : Stage
{
    [Fact]
    public void AComputeShaderFindsEachThingInTheDirectionInWhichACubeSawIt()
    {
        // Off the middle of each face, so that a face that is flipped or turned shows.
        Vector3[] directions =
            [new(3, 1, 2), new(-3, 2, 1), new(1, 3, -2), new(2, -3, 1), new(-1, 2, 3), new(2, -1, -3)];
        for (var i = 0; i < directions.Length; i++)
        {
            // The linear red of each quad is its number, 1 to 6. The cube needs a format that
            // holds values above 1 for this, hence half floats.
            var quad =
                Quad(Material.Unlit(new Color(i + 1, 0, 0).Srgb), position: Camera.Transform.Position + directions[i]);
            quad.Transform.Rotation = Quaternion.LookRotation(directions[i]);
        }

        var cube = new RenderTexture(32, 32, TextureFormat.RgbaHalf) { IsCube = true, Samples = 8 };
        Array.ForEach(Enum.GetValues<CubeFace>(), face => Camera.Render(cube, face));
        // The buffer serves both ways: each 16-byte element carries a direction in, and the kernel
        // leaves the colour it found there in its place.
        var values = new ComputeBuffer(directions.Length, 4 * sizeof(float));
        values.SetData<Vector4>([.. directions.Select(direction => new Vector4(direction, 0))]);
        var shader = ComputeShader.Load("Tests/Probe");
        shader.Properties.SetTexture("_Cube", cube);
        shader.Properties.SetBuffer("_Values", values);
        shader.Dispatch(shader.FindKernel("SampleCube"), directions.Length);

        var readback = GpuReadback.Request(values);
        // Overwrites the first result after the request. The 1 expected first below shows that a
        // read returns what the buffer held when it was requested.
        values.SetData([0f]);
        Assert.False(readback.IsDone);
        Engine.Run(() => readback.Completion);
        Assert.Equal([1, 2, 3, 4, 5, 6], readback.As<Vector4>().ToArray().Select(color => MathF.Round(color.X, 1)));
    }

    [Fact]
    public void ACommandBufferDrawsDepthAndColourThatAKernelThenReads()
    {
        var quad = Quad(Material.Lit(Color.White), position: new Vector3(0.5f, 0.5f, 0));
        var depth = new RenderTexture(4, 4, TextureFormat.Depth);
        var target = new RenderTexture(4, 4, TextureFormat.RgbaFloat) { HasDepth = true };
        var commands = new CommandBuffer();
        // The view reaches 1 to each side, so the quad covers the last pixel but not the first.
        // Depth runs evenly from 0 at distance 4 to 1 at distance 8: the quad's 0.25 means a
        // distance of 5, and the empty corner keeps the cleared 1.
        commands.SetViewProjection(Camera.ViewMatrix, Camera.Orthographic(1, 1, near: 4, far: 8));
        commands.SetRenderTarget(depth);
        commands.ClearRenderTarget(null);
        commands.DrawRenderer(quad, quad.Material!, pass: Shader.Lit.FindPass(Shader.ShadowCasterPass));
        commands.SetRenderTarget(target);
        commands.ClearRenderTarget(new Color(0.1f, 0, 0));
        commands.DrawRenderer(quad, Material.Unlit(new Color(0.3f, 0, 0).Srgb));
        commands.SetGlobalFloat("_Gain", 2);
        commands.Execute();

        var shader = ComputeShader.Load("Tests/Probe");
        shader.Properties.SetTexture("_Image", target);
        shader.Dispatch(shader.FindKernel("Amplify"), 4, 4);
        var (depths, reds) =
            (GpuReadback.Request(depth, TextureFormat.Depth), GpuReadback.Request(target, TextureFormat.R8));
        Engine.Run(() => Task.WhenAll(depths.Completion, reds.Completion));
        Assert.Equal([1, 0.25f], [depths.As<float>()[0], depths.As<float>()[^1]]);
        // With the gain of 2, the clear colour gives 0.1 * 2 * 255 = 51 and the quad 0.3 * 2 * 255
        // = 153.
        Assert.Equal([51, 153], [reds.Data[0], reds.Data[^1]]);
    }

    // The frame does not wait for the device: the region arrives in a later frame, as the frame drew it.
    [Fact]
    public void ARegionOfTheScreenArrivesInALaterFrameAsASynchronousReadSeesIt()
    {
        var random = new Random(7);
        var noise = Material.Unlit(Color.White);
        noise.Texture = new Texture2D(Size, Size)
            .Fill((_, _) => new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()));
        Quad(noise, size: 2);
        Camera.AntiAliasing = AntiAliasing.None;

        (int X, int Y, int Width, int Height) region = (5, 9, 20, 11);
        var capture = Screen.CaptureRegionAsync(region);
        Engine.Step();
        var drawn = Screen.Capture(withOverlays: false);
        Assert.False(capture.IsCompleted);

        var picture = Engine.Run(() => capture);
        Assert.Equal((region.Width, region.Height), (picture.Width, picture.Height));
        Assert.Equal(Pixels(drawn, region.X, region.Y), picture.Data.ToArray());
        // One column further the noise differs, so a region read from the wrong place could not
        // match above.
        Assert.NotEqual(Pixels(drawn, region.X + 1, region.Y), picture.Data.ToArray());

        byte[] Pixels(Texture2D screen, int x, int y) => screen.Crop(x, y, region.Width, region.Height).Data.ToArray();
    }

    [Fact]
    public void AReadBackEndsWithAnErrorWhenTheDeviceIsGone()
    {
        var buffer = new ComputeBuffer(1, sizeof(int));
        var pending = GpuReadback.Request(buffer);
        Window.Current!.Dispose();
        // One request was pending when the device went and one came afterwards. Both must end, or
        // code that awaits them would wait for ever.
        Assert.All([pending, GpuReadback.Request(buffer)], readback =>
            Assert.True(readback is { IsDone: true, HasError: true }));
    }

    [Fact]
    public void AStillHasStraightAlphaAndIsClearWhereNothingCoversIt()
    {
        Quad(Material.Unlit(Red with { A = 0.5f }));
        Camera.BackgroundColor = Color.Clear;
        var still = ImageCodec.Decode(ImageCodec.EncodePng(Camera.Capture(32, 16)), mostPixels: 1 << 20);
        Assert.Equal(Color.Clear, still.GetPixel(10, 8));
        // Red stays 1 at half alpha; multiplied by the alpha, it would come out as 0.5.
        Near.Equal(Red with { A = 0.5f }, still.GetPixel(16, 8));
    }
}
