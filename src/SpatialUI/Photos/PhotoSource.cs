using Engine;
using Engine.Graphics;
using Engine.UI;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.SharedUI;

namespace Runtime.SpatialUI;

/// <summary>
/// Takes the headset's user through a photo: frame it, take it, then confirm, redo or close. It is the data source of
/// the photo view.
/// </summary>
public sealed class PhotoSource : IPhotoSource
{
    private Element? _photo;
    private PhotoCamera? _photoCamera;
    private TaskCompletionSource<Texture2D>? _tcs;
    private CancellationTokenRegistration _abandoning;
    private Texture2D? _texture;

    static PhotoSource() => FrameLoop.Resetting += static () => IPhotoSource.Instance = null;

    public event Action<PhotoMode>? PhotoModeChanged;

    public Signal<Element> Initialized { get; } = new();

    public Signal Deinitialized { get; } = new();

    public Signal ConfirmClicked { get; } = new();

    public Signal RedoClicked { get; } = new();

    public Signal CloseClicked { get; } = new();

    /// <summary>Offers the source to markup and makes it the system's, before any document exists.</summary>
    public void Load()
    {
        MarkupResources.Add(this);
        IPhotoSource.Instance = this;
        Initialized.Add(root => _photo = root.Get("Photo"));
        Deinitialized.Add(() =>
        {
            _photoCamera?.Dispose();
            (_photoCamera, PhotoModeChanged) = (null, null);
            Cancel();
        });
        ConfirmClicked.Add(() => End(request => request.SetResult(_texture!)));
        RedoClicked.Add(() => Raise(PhotoMode.Redo));
        CloseClicked.Add(Cancel);
    }

    /// <summary>An earlier request that is still open ends cancelled.</summary>
    public Task<Texture2D> CaptureAsync(CancellationToken ct)
    {
        _abandoning.Dispose();
        _tcs?.SetCanceled(CancellationToken.None);
        var request = _tcs = new TaskCompletionSource<Texture2D>(TaskCreationOptions.RunContinuationsAsynchronously);
        _texture = null;
        Raise(PhotoMode.On);
        _abandoning = ct.Register(() => MainThread.Post(() =>
        {
            if (_tcs == request)
            {
                Cancel();
            }
        }));
        return request.Task;
    }

    /// <summary>A failure goes to the open request, and ends the photo mode.</summary>
    public Task CaptureTextureAsync() => ShowAsync(async size =>
    {
        await Wait.NextFrame();
        return await DisplayPhoto.TakeAsync(size.X / size.Y);
    });

    /// <summary>The same with an off-screen copy of the main camera, for a display that cannot be read.</summary>
    public Task CaptureFromCameraAsync() => ShowAsync(size =>
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera.");
        var (width, height) = ((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        _photoCamera?.ChangeTemplateCamera(width, height, camera);
        _photoCamera ??= new PhotoCamera(width, height, camera);
        return _photoCamera.CaptureTextureAsync();
    });

    private async Task ShowAsync(Func<Vector2, Task<Texture2D>> capture)
    {
        var request = _tcs;
        try
        {
            var photo = _photo ?? throw new InvalidOperationException("There is no photo view.");
            var picture = await capture(photo.Layout.Size);
            if (request is not null && _tcs == request)
            {
                photo.Style.BackgroundImage = _texture = picture;
                Raise(PhotoMode.Visible);
            }
        }
        catch (Exception exception) when (_tcs == request)
        {
            End(open => open.SetException(exception));
        }
    }

    private void Cancel() => End(static request => request.SetCanceled());

    private void End(Action<TaskCompletionSource<Texture2D>> settle)
    {
        _abandoning.Dispose();
        if (_tcs is { } request)
        {
            settle(request);
        }

        (_tcs, _texture) = (null, null);
        Raise(PhotoMode.Off);
    }

    private void Raise(PhotoMode mode) => Callbacks.InvokeEach(PhotoModeChanged, mode);
}
