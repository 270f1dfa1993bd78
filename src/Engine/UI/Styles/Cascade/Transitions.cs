/*
 * Moves style values from old to new over time. During styling, TakesOver decides for each
 * property whether a glide governs it; Advance then writes the blended values to the elements and
 * removes glides that have arrived. An element's RunningTransitions must equal its number of
 * entries in _running, so entries are added in TakesOver and removed through Stop, where the count
 * changes too.
 */
namespace Engine.UI;

/// <summary>The style values of one panel that are gliding towards a new value.</summary>
internal sealed class Transitions
{
    /// <summary>
    /// Shared by all panels and keyed by the text of the list, so each distinct list is parsed
    /// once. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<string, StyleProperty[][]> PropertyLists = [];

    private readonly Dictionary<(Element, StyleProperty), Glide> _running = [];

    /// <summary>Returns a transition-property list if every name in it is a property.</summary>
    public static string CheckNames(string list)
    {
        PropertiesOf(list);
        return list;
    }

    /// <summary>Starts, keeps or drops the transition of a property, and tells whether one now governs it.</summary>
    public bool TakesOver(Element element, StyleProperty property, ComputedStyle wanted)
    {
        ref var current = ref element.ComputedStyle[property];
        ref var target = ref wanted[property];
        if (element.RunningTransitions > 0 && _running.TryGetValue((element, property), out var running))
        {
            // An unchanged target leaves the glide on its original clock. A new target ends it,
            // and any new glide starts from the value reached so far.
            if (running.To == target)
            {
                return true;
            }

            Stop(element, property);
        }

        if (!element.HasBeenStyled || current == target || !current.CanBlendTo(target)
            || wanted.TransitionProperty is not { } list)
        {
            return false;
        }

        var index = IndexOf(property, PropertiesOf(list));
        // An index of -1, for a property not listed, gives 0 seconds and so no transition. With
        // durations of 1 and 2 seconds, index 2 wraps round to 1 second.
        var seconds = Entry(wanted[StyleProperty.TransitionDuration], index, 0f);
        if (seconds <= 0)
        {
            return false;
        }

        var start = Clock.RealTime + Entry(wanted[StyleProperty.TransitionDelay], index, 0f);
        var easing = Entry(wanted[StyleProperty.TransitionTimingFunction], index, Easing.Ease);
        _running[(element, property)] = new Glide(current, target, start, seconds, easing);
        element.RunningTransitions++;
        return true;
    }

    public void Advance()
    {
        // A dictionary allows removal while it is enumerated but not addition, so nothing called
        // from this loop may start a transition.
        foreach (var ((element, property), glide) in _running)
        {
            // Stays 0 until a delay has passed. A delay of -1 with a duration of 4 starts at 0.25.
            var progress = (float)Math.Max((Clock.RealTime - glide.Start) / glide.Seconds, 0);
            // Takes the target itself at the end, so no rounding from the blend remains.
            var value = progress >= 1 ? glide.To : glide.From.BlendTo(glide.To, glide.Easing.Evaluate(progress));
            element.ApplyStyleValue(property, value);
            if (property.IsInherited)
            {
                // Descendants hold copies of inherited values and must be resolved again at each
                // step.
                element.Invalidate(Staleness.SubtreeStyle);
            }

            if (progress >= 1)
            {
                Stop(element, property);
            }
        }
    }

    public void StopAll(Element element)
    {
        // Stops when the count reaches 0, and so relies on it matching the entries.
        for (StyleProperty property = 0; element.RunningTransitions > 0; property++)
        {
            Stop(element, property);
        }
    }

    private static StyleProperty[][] PropertiesOf(string list)
    {
        if (!PropertyLists.TryGetValue(list, out var properties))
        {
            properties =
                [.. ValueParser.Split(list, ',').Select(name => name == "none" ? [] : StyleProperties.Named(name))];
            PropertyLists[list] = properties;
        }

        return properties;
    }

    private static int IndexOf(StyleProperty property, StyleProperty[][] entries)
    {
        // Searches from the end, so the last entry that names a property decides its timing.
        var index = entries.Length - 1;
        while (index >= 0 && Array.IndexOf(entries[index], property) < 0)
        {
            index--;
        }

        return index;
    }

    // A list that is shorter than the list of properties repeats.
    private static T Entry<T>(in StyleValue list, int index, T fallback) =>
        index >= 0 && list.Reference is T[] { Length: > 0 } entries ? entries[index % entries.Length] : fallback;

    private void Stop(Element element, StyleProperty property)
    {
        if (_running.Remove((element, property)))
        {
            element.RunningTransitions--;
        }
    }

    private readonly record struct Glide(StyleValue From, StyleValue To, double Start, float Seconds, Easing Easing);
}
