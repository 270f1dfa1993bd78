namespace Runtime.Inspector;

/// <summary>A marked property; the panel binds to it by name.</summary>
public sealed record AppPropertyMember(string Name, Type ValueType, bool IsReadOnly, ShowInAppAttribute Attribute);
