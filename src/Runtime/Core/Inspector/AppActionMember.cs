using System.Reflection;

namespace Runtime.Inspector;

/// <summary>A marked method, which the panel shows as a button.</summary>
public sealed class AppActionMember(MethodInfo method, ShowInAppAttribute attribute)
{
    public string Name => method.Name;

    public ShowInAppAttribute Attribute { get; } = attribute;

    public void Invoke(object target) => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
}
