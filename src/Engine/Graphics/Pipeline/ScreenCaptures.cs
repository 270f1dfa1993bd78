namespace Engine.Graphics;

/// <summary>
/// Regions of the screen asked for, copied on the device from the picture of the frame as soon as its cameras have
/// drawn it, before the overlays go over it, and read back over later frames.
/// </summary>
internal static class ScreenCaptures
{
    private static readonly List<((int X, int Y, int Width, int Height) Region, TaskCompletionSource<Texture2D> Result)>
        Waiting = [];

    static ScreenCaptures() => FrameLoop.Resetting += () => Fail("The engine has stopped.");

    public static bool AreWaiting => Waiting.Count > 0;

    public static Task<Texture2D> Request((int X, int Y, int Width, int Height) region)
    {
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(region), region, "The region is empty or off the screen.");
        }

        var result = new TaskCompletionSource<Texture2D>(TaskCreationOptions.RunContinuationsAsynchronously);
        Waiting.Add((region, result));
        return result.Task;
    }

    /// <summary>Copies the waiting regions out of the picture just drawn, and starts reading them back.</summary>
    public static void Take(Device device, RenderTexture picture)
    {
        foreach (var (region, result) in Waiting)
        {
            if (region.X + region.Width > picture.Width || region.Y + region.Height > picture.Height)
            {
                result.SetException(new ArgumentOutOfRangeException(
                    nameof(region), region, $"The screen is only {picture.Width} × {picture.Height}."));
                continue;
            }

            var copy = new RenderTexture(region.Width, region.Height, picture.Format, picture.IsSrgb);
            device.Targets.CopyOut(picture, region, copy);
            _ = ReadAsync(copy, result);
        }

        Waiting.Clear();
    }

    public static void Fail(string reason)
    {
        Waiting.ForEach(each => each.Result.TrySetException(new InvalidOperationException(reason)));
        Waiting.Clear();
    }

    private static async Task ReadAsync(RenderTexture copy, TaskCompletionSource<Texture2D> result)
    {
        var readback = GpuReadback.Request(copy, TextureFormat.Rgba32);
        await readback.Completion;
        copy.Destroy();
        if (readback.HasError)
        {
            result.SetException(new InvalidOperationException("The screen could not be read back."));
            return;
        }

        var picture = new Texture2D(copy.Width, copy.Height, TextureFormat.Rgba32, hasMips: false, copy.IsSrgb);
        picture.SetData(readback.Data);
        result.SetResult(picture);
    }
}
