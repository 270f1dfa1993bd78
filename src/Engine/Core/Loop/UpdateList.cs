namespace Engine;

/// <summary>
/// The components that take one per-frame callback. Those that leave it as it is are never listed, so a scene of
/// thousands of renderers and colliders costs nothing here.
/// </summary>
internal sealed class UpdateList(Func<Component, Action> callbackOf)
{
    private readonly List<(Component Component, Action Callback)> _entries = [];
    private readonly HashSet<Component> _listed = [];
    private readonly Dictionary<Type, bool> _overrides = [];

    public void Add(Component component)
    {
        if (!Overrides(component) || !_listed.Add(component))
        {
            return;
        }

        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Component.ExecutionOrder > component.ExecutionOrder)
        {
            index--;
        }

        _entries.Insert(index, (component, callbackOf(component)));
    }

    /// <summary>Calls every enabled component and, in the same pass, drops those that no longer are.</summary>
    public void Run()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Component.IsActiveAndEnabled)
            {
                _entries[kept++] = entry;
                Callbacks.Invoke(entry.Callback);
            }
            else
            {
                _listed.Remove(entry.Component);
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    public void Clear()
    {
        _entries.Clear();
        _listed.Clear();
    }

    private bool Overrides(Component component)
    {
        var type = component.GetType();
        if (!_overrides.TryGetValue(type, out var overrides))
        {
            _overrides[type] = overrides = callbackOf(component).Method.DeclaringType != typeof(Component);
        }

        return overrides;
    }
}
