using Engine;
using Engine.Graphics;
using Engine.UI;
using Runtime.BCF;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.SharedUI;

// The headset's user frames and confirms a photo; the flat-screen view is photographed as it stands.
public sealed partial class BcfPage
{
    private const int PhotoWidth = 1280;
    private const int PhotoHeight = 720;

    /// <summary>Stores a picture of the user's view in the topic, with the place from which it was taken.</summary>
    /// <returns>The new viewpoint's identifier; the empty one if nothing was captured.</returns>
    public async Task<Guid> AddSnapshotAsync(Markup markup, CancellationToken cancellation = default)
    {
        MainThread.Verify();
        var flatView = CameraView.Instance;
        if ((flatView is null ? Camera.Main : flatView.Camera) is not { } camera)
        {
            Log.Warning("No suitable camera found for snapshot capture.");
            return Guid.Empty;
        }

        var (picture, info) = flatView is null
            ? await CaptureOnHeadsetAsync(camera, cancellation)
            : await CaptureOffScreenAsync(camera, cancellation);
        if (picture is null)
        {
            Log.Warning("Failed to capture texture for snapshot.");
            return Guid.Empty;
        }

        var guid = Guid.NewGuid();
        info.Guid = guid.ToString();
        var store = Store;
        store.AddViewpoint(markup, info, picture);

        // The photo is shown once the file holds it, without the frames waiting for that.
        if (await store.SavedAsync())
        {
            Log.Info($"Snapshot captured and saved for issue {markup.Topic.Guid}");
        }

        return guid;
    }

    public async Task AddSnapshotToGalleryAsync(Markup markup, CancellationToken cancellation = default)
    {
        var guid = (await AddSnapshotAsync(markup, cancellation)).ToString();
        if (markup.Topic.Viewpoints.Find(viewPoint => viewPoint.Guid == guid) is not { } added)
        {
            Log.Error("Added snapshot, but couldn't find corresponding viewpoint!");
        }
        else if (_issue?.Markup != markup)
        {
            Log.Error("Tried adding viewpoint to markup that isn't open!");
        }
        else
        {
            _issue.AddToGallery(added, scrollToIt: true);
        }
    }

    private static async Task<(Texture2D?, VisualizationInfo)> CaptureOnHeadsetAsync(
        Camera camera, CancellationToken cancellation)
    {
        var info = Describe(camera);
        if (IPhotoSource.Instance is not { } source)
        {
            return (null, info);
        }

        source.PhotoModeChanged += NoteViewpoint;
        try
        {
            return (await source.CaptureAsync(cancellation), info);
        }
        finally
        {
            source.PhotoModeChanged -= NoteViewpoint;
        }

        // By the time they confirm the photo, the user is looking at its buttons.
        void NoteViewpoint(PhotoMode mode) => info = mode == PhotoMode.Visible ? Describe(camera) : info;
    }

    private static async Task<(Texture2D?, VisualizationInfo)> CaptureOffScreenAsync(
        Camera camera, CancellationToken cancellation)
    {
        var info = Describe(camera);
        using var photoCamera = new PhotoCamera(PhotoWidth, PhotoHeight, camera);
        return (await photoCamera.CaptureTextureAsync(cancellation), info);
    }

    private static VisualizationInfo Describe(Camera camera)
    {
        var info = camera.IsOrthographic
            ? new VisualizationInfo { OrthogonalCamera = new() { ViewToWorldScale = camera.OrthographicSize } }
            : new VisualizationInfo { PerspectiveCamera = new() { FieldOfView = camera.FieldOfView } };
        var (stored, transform) = (info.BcfCamera!, camera.Transform);
        (stored.Position, stored.Forward, stored.Up) = (transform.Position, transform.Forward, transform.Up);
        stored.Aspect = camera.Aspect;
        return info;
    }

    /// <summary>Tells the user when the work fails, but not when they have called it off.</summary>
    private async Task TakePhotoAsync(Func<Task> work)
    {
        Problem = null;
        try
        {
            await work();
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Problem = Localization.Get(Table, "issuePhotoFailed");
            throw;
        }
    }
}
