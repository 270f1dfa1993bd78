/*
 * Keeps one model of a set visible and triggers an animation on it, as two replicated names
 * dictate. The step methods only write a name, and only on the owner; the Changed event of either
 * name then leads to Apply, which does the showing. Apply also runs once at spawn, for the values
 * already present. A name that matches nothing is a valid state: no model is shown, and the next
 * step enters the list at one of its ends.
 */
using Engine;
using Engine.Networking;
using Runtime.Inspector;
using Runtime.Utils;

namespace Runtime.Player;

/// <summary>Shows one of an object's models, playing one of its animations; the owner chooses for everyone.</summary>
public sealed partial class NetworkedModelVariantController : NetworkComponent
{
    private const int NameCapacity = 4093;
    private const string ModelRow = "Model";
    private const string AnimationRow = "Animation";
    private const string PreviousIcon = "e314";
    private const string NextIcon = "e315";

    /// <summary>A name that no variant has shows nothing.</summary>
    public ReplicatedText ModelName { get; } = new(NameCapacity, access: WriteAccess.Owner);

    /// <summary>A trigger of the shown model's animator.</summary>
    public ReplicatedText AnimationName { get; } = new(NameCapacity, access: WriteAccess.Owner);

    /// <summary>The variants in order; several names may stand for one model.</summary>
    public IReadOnlyList<NameAndModel> NameToModel { get; init; } = [];

    /// <summary>
    /// Setting this also writes the replicated name. The empty initializer fills only the backing
    /// field, so an unset default leaves ModelName untouched.
    /// </summary>
    public string DefaultModelName { get; init => ModelName.Value = field = value; } = "";

    public string DefaultAnimationName { get; init => AnimationName.Value = field = value; } = "";

    [ShowInApp(Group = ModelRow, Order = 1, WidthPercent = 100)]
    public string CurrentModelName => BuiltInNames.Translate(ModelName.Value);

    [ShowInApp(Group = AnimationRow, Order = 4, WidthPercent = 100)]
    public string CurrentAnimationName => BuiltInNames.Translate(AnimationName.Value);

    /// <summary>
    /// The first entry with the name wins. With no match, FirstOrDefault yields a default struct,
    /// whose Model is null.
    /// </summary>
    private SceneObject? CurrentModel => NameToModel.FirstOrDefault(entry => entry.Name == ModelName.Value).Model;

    /// <summary>
    /// Orders 0 to 2 put the name between its two buttons; 3 to 5 do the same in the animation row.
    /// </summary>
    [ShowInApp(Group = ModelRow, Order = 0, IconCodePoint = PreviousIcon)]
    public void PreviousModel() => StepModel(forward: false);

    [ShowInApp(Group = ModelRow, Order = 2, IconCodePoint = NextIcon)]
    public void NextModel() => StepModel(forward: true);

    [ShowInApp(Group = AnimationRow, Order = 3, IconCodePoint = PreviousIcon)]
    public void PreviousAnimation() => StepAnimation(forward: false);

    [ShowInApp(Group = AnimationRow, Order = 5, IconCodePoint = NextIcon)]
    public void NextAnimation() => StepAnimation(forward: true);

    protected override void OnNetworkSpawn()
    {
        // Subscribed before the first Apply, and removed again in OnNetworkDespawn so that a
        // respawn does not handle each change twice.
        ModelName.Changed += OnNameChanged;
        AnimationName.Changed += OnNameChanged;
        Apply();
    }

    protected override void OnNetworkDespawn()
    {
        ModelName.Changed -= OnNameChanged;
        AnimationName.Changed -= OnNameChanged;
    }

    private static List<string> TriggersOf(Animator? animator) =>
    [
        .. from parameter in animator?.Parameters ?? []
           where parameter.Kind == AnimatorParameterKind.Trigger
           select parameter.Name,
    ];

    /// <param name="index">-1 enters the list at one of its ends.</param>
    private static T Neighbour<T>(List<T> list, int index, bool forward) =>
        list[forward ? (index + 1) % list.Count : (index > 0 ? index : list.Count) - 1];

    private void OnNameChanged(string previous, string current) => Apply();

    private void Apply()
    {
        // Models are compared rather than names: when two names stand for one model, the entry of
        // the other name must not switch it off.
        var shown = CurrentModel;
        foreach (var (_, model) in NameToModel)
        {
            model?.IsActive = model == shown;
        }

        if (shown?.FindInChildren<Animator>() is { } animator)
        {
            // Clears triggers still pending from earlier choices, so that just the current one is
            // left to act.
            TriggersOf(animator).ForEach(animator.ResetTrigger);
            animator.SetTrigger(AnimationName.Value);
        }
    }

    private void StepModel(bool forward)
    {
        // Aliases of one model collapse into its first name, so each step changes the model. With
        // A and B on one model and C on another, Next from B finds index 0 and writes C.
        var models = NameToModel.Where(entry => entry.Model is not null).DistinctBy(entry => entry.Model).ToList();
        if (IsOwner && models.Count > 0)
        {
            ModelName.Value = Neighbour(models, models.FindIndex(entry => entry.Model == CurrentModel), forward).Name;
        }
    }

    private void StepAnimation(bool forward)
    {
        var triggers = TriggersOf(SceneObject.FindInChildren<Animator>());
        // The count check matters, since Neighbour would divide by zero on an empty list. An
        // unknown current name gives -1, so Next picks the first trigger and Previous the last.
        if (IsOwner && triggers.Count > 0)
        {
            AnimationName.Value = Neighbour(triggers, triggers.IndexOf(AnimationName.Value), forward);
        }
    }

    /// <param name="Model">A descendant of the controller's object.</param>
    public readonly record struct NameAndModel(string Name, SceneObject? Model);
}
