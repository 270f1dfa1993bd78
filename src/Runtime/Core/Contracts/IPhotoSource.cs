using Engine.Graphics;
using Runtime.Data;

namespace Runtime.Interfaces;

/// <summary>Lets the user take a photo.</summary>
public interface IPhotoSource
{
    event Action<PhotoMode>? PhotoModeChanged;

    /// <summary>The enabled photo source, if there is one.</summary>
    static IPhotoSource? Instance { get; set; }

    /// <summary>The photo that the user confirms; cancelled when the user or the token abandons it.</summary>
    Task<Texture2D> CaptureAsync(CancellationToken ct);

    /// <summary>Captures the current view into the photo element.</summary>
    Task CaptureTextureAsync();
}
