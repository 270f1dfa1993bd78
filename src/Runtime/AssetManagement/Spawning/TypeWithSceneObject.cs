using Engine;

namespace Runtime.AssetManagement;

/// <summary>The template that shows the documents of one class.</summary>
/// <param name="TypeName">The short name of the class; a derived class needs an entry of its own.</param>
/// <param name="RequiredNonDefaultMembers">Members that must be neither null nor zero for the entry to serve.</param>
public sealed record TypeWithSceneObject(
    string TypeName, Template ObjectTemplate, params IReadOnlyList<string> RequiredNonDefaultMembers);
