using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SpatialUI;

/// <summary>The document that shows a photo for the user to confirm. Its show action is the shutter.</summary>
public sealed class PhotoInteractable : DocumentInteractable
{
    /// <summary>Whether the user is looking for their picture.</summary>
    public bool IsFraming => PhotoMode is PhotoMode.On or PhotoMode.Redo;

    protected override void ToggleVisibility()
    {
        if (IsFraming)
        {
            CaptureAndShowAsync().PrintExceptionsOnFaulted();
        }
    }

    protected override void OnPhotoModeChanged(PhotoMode mode)
    {
        if (mode != PhotoMode.Visible)
        {
            Hide();
        }

        PhotoMode = mode;
    }

    private async Task CaptureAndShowAsync()
    {
        await IPhotoSource.Instance!.CaptureTextureAsync();

        // After a failure there is only an earlier picture to show.
        if (PhotoMode == PhotoMode.Visible)
        {
            Show();
        }
    }
}
