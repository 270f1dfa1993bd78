namespace Engine;

/// <summary>A movement or a still pose, as tracks that play together.</summary>
public sealed class AnimationClip(params AnimationTrack[] tracks)
{
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    public float Duration { get; } = tracks.Select(track => track.Duration).DefaultIfEmpty().Max();

    /// <summary>A clip that does not loop holds its last pose.</summary>
    public bool Loops { get; init; } = true;
}
