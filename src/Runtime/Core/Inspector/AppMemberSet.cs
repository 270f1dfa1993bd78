/*
 * Holds the marked properties and methods found on a type, with one shared instance for none.
 */
namespace Runtime.Inspector;

/// <summary>The marked members of one type.</summary>
public sealed record AppMemberSet(IReadOnlyList<AppPropertyMember> Properties, IReadOnlyList<AppActionMember> Actions)
{
    public static AppMemberSet Empty { get; } = new([], []);

    public bool IsEmpty => Properties.Count == 0 && Actions.Count == 0;
}
