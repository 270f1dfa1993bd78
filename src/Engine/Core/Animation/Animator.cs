/*
 * Once a frame, between the components' updates and late updates, each enabled animator chooses a
 * clip and writes the local poses of its joints. Setting a parameter only changes the ids in _set;
 * ChooseClip reads them at the next Advance, and Play restarts the time and the fade if the choice
 * calls for it. OnAwake has to come first: it binds the track targets to descendants and records
 * their rest poses, so a clip moves only what was found then.
 */
namespace Engine;

/// <summary>
/// Poses its descendants with one clip at a time and fades between clips: that of the first bool parameter that is
/// true, else that of the last trigger, else the default. Names that are not among its parameters are ignored.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<string, int> Ids = [];
    private static readonly List<Animator> Running = [];

    private readonly HashSet<int> _set = [];
    private readonly Dictionary<string, Joint> _joints = [];
    private AnimationClip? _triggered;
    private float _time;
    /// <summary>
    /// True once a clip without duration has faded in completely; Advance then leaves the joints
    /// alone until Play clears it.
    /// </summary>
    private bool _isSettled;

    static Animator() =>
        FrameLoop.Subscribe(FramePhase.Animation, () => Running.ForEach(animator => animator.Advance()));

    public IReadOnlyList<AnimatorParameter> Parameters { get; init; } = [];

    /// <summary>Without one, the descendants return to the poses that they had when the animator woke.</summary>
    public AnimationClip? DefaultClip { get; init; }

    public float FadeSeconds { get; init; } = 0.2f;

    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>A number that stands for the parameter name throughout this process.</summary>
    public static int IdOf(string name) => Ids.TryGetValue(name, out var id) ? id : Ids[name] = Ids.Count;

    public bool GetBool(int id) => _set.Contains(id);

    public void SetBool(int id, bool value) => _ = value ? _set.Add(id) : _set.Remove(id);

    public void SetTrigger(string name) => SetTrigger(name, true);

    /// <summary>Takes back a trigger that has been set and has not played yet.</summary>
    public void ResetTrigger(string name) => SetTrigger(name, false);

    protected internal override void OnAwake()
    {
        var targets = Parameters.Select(parameter => parameter.Clip).Append(DefaultClip)
            .SelectMany(clip => clip?.Tracks ?? []).Select(track => track.Target).ToHashSet();
        foreach (var member in SceneObject.SelfAndDescendants(includeInactive: true))
        {
            // Removing the name lets the first descendant that bears it win, and leaves in the set
            // just those names that nothing matched.
            if (targets.Remove(member.Name))
            {
                _joints.Add(member.Name, new Joint(member.Transform));
            }
        }

        if (targets.Count > 0)
        {
            Log.Error($"'{Name}' has nothing to animate by the name of {string.Join(", ", targets)}.");
        }
    }

    protected internal override void OnEnable() => Running.Add(this);

    protected internal override void OnDisable() => Running.Remove(this);

    private void SetTrigger(string name, bool value)
    {
        var found = Parameters.FirstOrDefault(parameter => parameter.Name == name);
        if (found is { Kind: AnimatorParameterKind.Trigger })
        {
            SetBool(found.Id, value);
        }
    }

    private void Advance()
    {
        ChooseClip();
        if (_isSettled)
        {
            return;
        }

        _time += Clock.DeltaTime;
        var duration = CurrentClip?.Duration ?? 0;
        var loops = duration > 0;
        var clipTime = loops ? float.Repeat(_time, duration) : _time;
        // With a fade of 0.2 seconds, 0.05 seconds into the clip gives 0.25. Comparing first also
        // keeps a FadeSeconds of 0 from dividing by zero.
        var fade = _time >= FadeSeconds ? 1 : _time / FadeSeconds;
        foreach (var joint in _joints.Values)
        {
            var pose = joint.Track?.Sample(clipTime, joint.Rest) ?? joint.Rest;
            joint.Transform.LocalPose = Pose.Lerp(joint.FadeStart, pose, fade);
        }

        _isSettled = !loops && _time >= FadeSeconds;
    }

    private void ChooseClip()
    {
        AnimationClip? held = null;
        var wasTriggered = false;
        for (var i = 0; i < Parameters.Count; i++)
        {
            var parameter = Parameters[i];
            if (parameter.Kind == AnimatorParameterKind.Bool)
            {
                // The first true bool in parameter order wins. The loop still goes on to the end,
                // so that triggers are used up even while a bool holds its clip; the last of them
                // is remembered and plays once no bool is true.
                held ??= _set.Contains(parameter.Id) ? parameter.Clip : null;
            }
            else if (_set.Remove(parameter.Id))
            {
                (_triggered, wasTriggered) = (parameter.Clip, true);
            }
        }

        var clip = held ?? _triggered ?? DefaultClip;
        // A trigger restarts its clip even if that is the one already playing, but not while a
        // bool decides.
        if (clip != CurrentClip || (wasTriggered && held is null))
        {
            Play(clip);
        }
    }

    private void Play(AnimationClip? clip)
    {
        (CurrentClip, _time, _isSettled) = (clip, 0, false);
        foreach (var (name, joint) in _joints)
        {
            // Fading from the pose as it stands, even halfway through another fade, avoids a jump.
            // A joint without a track in the new clip fades to its rest pose.
            joint.FadeStart = joint.Transform.LocalPose;
            joint.Track = clip?.Tracks.FirstOrDefault(track => track.Target == name);
        }
    }

    private sealed class Joint(Transform transform)
    {
        public Transform Transform { get; } = transform;

        public Pose Rest { get; } = transform.LocalPose;

        public Pose FadeStart { get; set; } = transform.LocalPose;

        public AnimationTrack? Track { get; set; }
    }
}
