namespace Engine;

/// <summary>A movement or a still pose, as tracks that play together, round and round.</summary>
public sealed class AnimationClip(params AnimationTrack[] tracks)
{
    internal IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    internal float Duration { get; } = tracks.Select(track => track.Duration).DefaultIfEmpty().Max();
}
