namespace Engine.Audio;

/// <summary>
/// Plays a clip from where its object is. Distances are those of the <see cref="AudioListener"/>'s own space, so a
/// giant hears as far as a giant would.
/// </summary>
public sealed class AudioSource : Component
{
    // One ear alone is tiring to listen with, so a sound from the side is not panned all the way.
    private const float PanWidth = 0.7f;

    // Two channels cannot tell front from back, except by this.
    private const float VolumeFromBehind = 0.8f;

    // Within a head's radius a sound has no direction to speak of.
    private const float HeadRadius = 0.15f;

    private Playback? _playback;

    /// <summary>Takes effect at the next <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The speed of playing, where 1 is the clip's own.</summary>
    public float Pitch
    {
        get;
        set
        {
            field = value;
            _playback?.Pitch = value;
        }
    } = 1;

    /// <summary>Beyond this distance the sound gets quieter.</summary>
    public float MinDistance { get; init; } = 1;

    /// <summary>Beyond this distance it gets no quieter.</summary>
    public float MaxDistance { get; init; } = 100;

    public bool IsPlaying => _playback is not null;

    /// <summary>Does nothing while the source is disabled or has no clip.</summary>
    public void Play()
    {
        Stop();
        if (IsActiveAndEnabled && Clip is { } clip)
        {
            _playback = new Playback(clip) { Pitch = Pitch, Gains = GainsAtEars() };
            AudioSystem.Mixer.Add(_playback);
            AudioSystem.OpenSpeaker();
        }
    }

    /// <summary>When this returns, the clip is not being read and will not be.</summary>
    public void Stop()
    {
        if (_playback is not null)
        {
            AudioSystem.Mixer.Remove(_playback);
            _playback = null;
        }
    }

    protected override void OnLateUpdate() => _playback?.Gains = GainsAtEars();

    protected override void OnDisable() => Stop();

    private Vector2 GainsAtEars()
    {
        var place = AudioListener.Current?.Transform.InverseTransformPoint(Transform.Position) ?? default;
        var distance = place.Length();
        if (!float.IsFinite(distance))
        {
            return Vector2.Zero;
        }

        var direction = place / MathF.Max(distance, HeadRadius);
        var volume = MinDistance / Math.Clamp(distance, MinDistance, MaxDistance)
            * float.Lerp(1, VolumeFromBehind, float.Clamp01(-direction.Z));

        // The power of both ears together is the same from every side.
        var pan = direction.X * PanWidth;
        return Vector2.SquareRoot(new Vector2(1 - pan, 1 + pan)) * volume;
    }
}
