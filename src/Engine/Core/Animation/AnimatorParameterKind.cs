namespace Engine;

/// <summary>How a parameter starts its clip.</summary>
public enum AnimatorParameterKind
{
    /// <summary>The clip plays for as long as the parameter is true.</summary>
    Bool,

    /// <summary>The clip starts when the parameter is set, and plays until another trigger is.</summary>
    Trigger,
}
