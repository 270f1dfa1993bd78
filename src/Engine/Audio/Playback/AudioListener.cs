namespace Engine.Audio;

/// <summary>The user's ears. Of several, the one that was enabled last hears.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> Listeners = [];

    /// <summary>Without one, every source is heard from straight ahead at its full volume.</summary>
    public static AudioListener? Current => Listeners.Count > 0 ? Listeners[^1] : null;

    protected override void OnEnable() => Listeners.Add(this);

    protected override void OnDisable() => Listeners.Remove(this);
}
