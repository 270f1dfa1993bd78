/*
 * Writes a localized text to a property of the element and writes it again when forced or when a
 * bound variable changes. Connect checks that the entry exists and creates one watcher per bound
 * variable; Refresh polls them and fills their values into the text.
 */
namespace Engine.UI;

/// <summary>Keeps a property of the element in the selected language.</summary>
internal sealed class LocalizedLink(LocalizedString text, Element element, MemberPath target)
    : BindingLink(text, element, target.Name)
{
    private readonly Watcher?[] _watchers = new Watcher?[text.Variables.Length];

    protected override bool ReadsSource => _watchers.Length > 0;

    protected override void Connect(object? source)
    {
        if (!Localization.Contains(text.Table, text.Key))
        {
            throw new KeyNotFoundException($"The string table \"{text.Table}\" has no entry \"{text.Key}\".");
        }

        for (var i = 0; i < _watchers.Length; i++)
        {
            _watchers[i] = source is not null && text.Variables[i].Value is DataBinding variable
                ? MemberPath.Of(source.GetType(), variable.Path).Watch(source)
                : null;
        }
    }

    protected override void Refresh(bool force)
    {
        foreach (var watcher in _watchers)
        {
            // The compound assignment evaluates Poll even when force is already true, so each
            // watcher's Value is current when it is read below.
            force |= watcher?.Poll() ?? false;
        }

        if (!force)
        {
            return;
        }

        var variables = text.Variables.ToArray();
        for (var i = 0; i < variables.Length; i++)
        {
            if (variables[i].Value is DataBinding)
            {
                // Without a source there is no watcher, and the variable is passed as null.
                variables[i].Value = _watchers[i]?.Value;
            }
        }

        target.Write(Element, Localization.Get(text.Table, text.Key, variables));
    }
}
