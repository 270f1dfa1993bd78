using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.UI;

public partial class Element
{
    // Replaced, never changed, so that a setter called by one binding may add and remove others.
    private BindingLink[]? _links;
    private bool _isDataSourceBound;

    /// <summary>Raised with a property's name by the setters that take part in two-way binding.</summary>
    public event Action<string>? PropertyChanged;

    /// <summary>The object that bindings read, here and in all descendants that have none of their own.</summary>
    public object? DataSource { get; set; }

    /// <summary>The data source in force: the element's own, or else that of its nearest ancestor with one.</summary>
    public object? ResolveDataSource() =>
        DataSource ?? (_isDataSourceBound ? null : VisualParent?.ResolveDataSource());

    /// <summary>
    /// Binds a property, or an event, named as in C# or as in markup; a null binding removes the present one. A
    /// localised string applies at once, a data binding from the next update of the element's panel.
    /// </summary>
    public void SetBinding(string property, Binding? binding)
    {
        var replaced = FindLink(property);
        replaced?.Release();
        var link = (binding, MemberPath.FindMember(GetType(), property)) switch
        {
            (null, _) => null,
            (DataBinding listener, EventInfo elementEvent) => new EventLink(listener, this, elementEvent),
            _ => binding.Link(this, MemberPath.Of(GetType(), property)),
        };

        if (_links is null)
        {
            JoinPanelUpdates();
        }

        _links = [.. (_links ?? []).Where(other => other != replaced).Append(link).OfType<BindingLink>()];
        _isDataSourceBound = _links.Any(other => other.TargetName == nameof(DataSource));
        if (binding is LocalizedString)
        {
            link!.Update(ResolveDataSource());
        }
    }

    /// <summary>Binds a property to a path in the data source.</summary>
    public void SetBinding(string property, string path, BindingMode mode = BindingMode.OneWay) =>
        SetBinding(property, new DataBinding(path, mode));

    public Binding? GetBinding(string property) => FindLink(property)?.Binding;

    public void ClearBinding(string property) => SetBinding(property, binding: null);

    /// <summary>Tells listeners and two-way bindings that a property has a new value.</summary>
    public void NotifyPropertyChanged([CallerMemberName] string property = "")
    {
        foreach (var link in _links ?? [])
        {
            if (link.TargetName.Equals(property, StringComparison.OrdinalIgnoreCase))
            {
                link.OnTargetChanged();
            }
        }

        PropertyChanged?.Invoke(property);
    }

    /// <summary>Asks for the bound value once more, after something changed what it means.</summary>
    internal void RefreshBinding(string property) => FindLink(property)?.MarkStale();

    /// <summary>The usual setter: ignores an equal value, else stores it, refreshes the element and notifies.</summary>
    protected void SetProperty<T>(
        ref T storage, T value, Action? refresh = null, [CallerMemberName] string property = "")
    {
        if (!EqualityComparer<T>.Default.Equals(storage, value))
        {
            storage = value;
            refresh?.Invoke();
            NotifyPropertyChanged(property);
        }
    }

    /// <summary>The usual setter, for a value that a part holds.</summary>
    protected void SetProperty<T>(
        T current, T value, Action<T> store, Action? refresh = null, [CallerMemberName] string property = "")
    {
        if (!EqualityComparer<T>.Default.Equals(current, value))
        {
            store(value);
            refresh?.Invoke();
            NotifyPropertyChanged(property);
        }
    }

    private BindingLink? FindLink(string property)
    {
        var name = MemberPath.FindMember(GetType(), property)?.Name ?? MemberPath.Of(GetType(), property).Name;
        return Array.Find(_links ?? [], link => link.TargetName == name);
    }

    private void JoinPanelUpdates()
    {
        On<AttachedEvent>(_ => Panel!.Updating += UpdateBindings);
        On<DetachedEvent>(_ => Panel!.Updating -= UpdateBindings);
        Panel?.Updating += UpdateBindings;
    }

    private void UpdateBindings()
    {
        foreach (var link in _links!)
        {
            var scope = link.TargetName == nameof(DataSource) ? VisualParent : this;
            link.Update(scope?.ResolveDataSource());
        }
    }
}
