/*
 * Translates one attribute into an action that sets up a new element. Read tries the cases in
 * turn: a binding, the special names "class" and "style", then a literal or resource for a member.
 * Names and literals are checked here, once per template, while the returned action runs for each
 * element built. Order tells MarkupReader in which sequence to apply the actions.
 */
using System.Globalization;
using System.Reflection;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>What one attribute does to a new element, and its place among the others.</summary>
internal sealed record MarkupSetting(Action<Element> Apply, (bool IsLast, int Depth, int Declaration) Order = default)
{
    public static MarkupSetting Read(Type type, string name, string text, SourceLocation location)
    {
        var binding = BindingSyntax.Parse(text, location);
        // Only plain text gets the special treatment; a binding on "class" or "style" goes on to
        // the member lookup.
        if (binding is null && name == "class")
        {
            var classes = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return new MarkupSetting(element => element.AddClass(classes));
        }

        if (binding is null && name == "style")
        {
            return new MarkupSetting(element => element.Style.Set(text, location.File, location.Line));
        }

        // For a dotted name such as "a.b", the first part alone must be a member here and decides
        // the order. MemberPath resolves the whole name below.
        var member = MemberPath.FindMember(type, name.Split('.')[0])
            ?? throw new FormatException($"<{type.Name}> has no attribute \"{name}\".");
        // An event accepts nothing but a data binding, so literals and localized strings are
        // refused; any other member has to be writable.
        if (member is EventInfo ? binding is not DataBinding : !MemberPath.Of(type, name).CanWrite)
        {
            throw new FormatException(member is EventInfo
                ? $"\"{name}\" is an event and takes a listener, as in {{Save}}."
                : $"\"{name}\" cannot be set.");
        }

        if (binding is not null)
        {
            return new MarkupSetting(element => element.SetBinding(name, binding), OrderOf(member));
        }

        var target = MemberPath.Of(type, name);
        // A nullable target is read as its underlying type, so "1.5" works for a float? too.
        var value = ParseValue(text, Nullable.GetUnderlyingType(target.ValueType) ?? target.ValueType);
        // A literal was parsed once, and each element is given that same value.
        return new MarkupSetting(element => target.Write(element, value()), OrderOf(member));
    }

    /// <summary>
    /// Tuples compare from left to right: members marked as last go behind all others, then base
    /// classes precede derived ones because they have fewer bases to count, then the metadata token
    /// stands for the order of declaration.
    /// </summary>
    private static (bool, int, int) OrderOf(MemberInfo member) => (
        Attribute.GetCustomAttribute(member, typeof(InMarkupAttribute)) is InMarkupAttribute { IsAppliedLast: true },
        MemberPath.TypeAndBases(member.DeclaringType).Count(),
        member.MetadataToken);

    // Resources are looked up for each instance, since they may be added after the template was read.
    private static Func<object> ParseValue(string text, Type type) =>
        ParseLiteral(text, type) is { } literal ? () => literal : () => FindResource(text, type);

    /// <summary>
    /// The order of the arms matters: float has to precede the primitives, and the structs with a
    /// syntax of their own the general value type, which throws. Enum names lose their hyphens, so
    /// "space-between" finds SpaceBetween. Null means that the type has no literal form and the
    /// text names a resource.
    /// </summary>
    private static object? ParseLiteral(string text, Type type) => type switch
    {
        _ when type == typeof(string) => text,
        _ when type == typeof(IReadOnlyList<string>) => text.Split(',', StringSplitOptions.TrimEntries),
        _ when type == typeof(MarkupTemplate) => MarkupTemplate.Load(text),
        _ when type == typeof(Color) =>
            Color.TryParseHtml(text, out var color) ? color : throw new FormatException($"\"{text}\" is no colour."),
        _ when type == typeof(Vector3) => text.Split(',') is [var x, var y, var z]
            ? new Vector3(ParseFloat(x), ParseFloat(y), ParseFloat(z))
            : throw new FormatException($"\"{text}\" is not three numbers."),
        _ when type == typeof(float) => ParseFloat(text),
        { IsEnum: true } => Enum.TryParse(type, text.Replace("-", ""), ignoreCase: true, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is none of {string.Join(", ", Enum.GetNames(type))}."),
        { IsPrimitive: true } => Convert.ChangeType(text, type, CultureInfo.InvariantCulture),
        { IsValueType: true } => throw new FormatException($"A {type.Name} cannot be written in markup."),
        _ => null,
    };

    // Without thousands separators, or a German "1,5" would quietly be fifteen.
    private static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static object FindResource(string name, Type type)
    {
        var resource = MarkupResources.Find(name);
        // A registered resource takes precedence over a content file of the same name.
        if (resource is null && type.IsAssignableTo(typeof(Texture)) && ContentFiles.Exists(name))
        {
            resource = Pictures.Load(name);
        }

        // IsInstanceOfType is false for null, so a missing resource and one of the wrong type end
        // in the same error, to which MarkupNode.Fill adds the location.
        return type.IsInstanceOfType(resource)
            ? resource!
            : throw new KeyNotFoundException($"There is no resource \"{name}\" that is a {type.Name}.");
    }
}
