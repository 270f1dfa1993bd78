namespace Engine;

/// <summary>A named switch of an animator and the clip that it plays.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, AnimationClip Clip)
{
    internal int Id { get; } = Animator.IdOf(Name);
}
