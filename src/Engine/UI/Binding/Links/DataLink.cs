namespace Engine.UI;

/// <summary>Carries values between a member of the data source and a property of the element.</summary>
internal sealed class DataLink(DataBinding binding, Element element, MemberPath target)
    : BindingLink(binding, element, target.Name)
{
    private Watcher? _watcher;
    private bool _isPushing;

    public override void OnTargetChanged()
    {
        // An element that has just been given another source must not write to the one before.
        if (binding.Mode != BindingMode.TwoWay || _isPushing || _watcher is null
            || !ReferenceEquals(_watcher.Source, Element.ResolveDataSource())
            || _watcher.Source is EngineObject { IsDestroyed: true })
        {
            return;
        }

        // The source may clamp or refuse the value, in which case the element has to be put right.
        MarkStale();
        try
        {
            var value = ValueConverter.Convert(Negated(target.Read(Element)), _watcher.Path.ValueType);
            _watcher.Path.Write(_watcher.Source, value);
        }
        catch (Exception exception)
        {
            Log.Exception(Describe(exception));
        }
    }

    protected override void Connect(object? source)
    {
        _watcher = null;
        _watcher = source is null ? null : MemberPath.Of(source.GetType(), binding.Path).Watch(source);
        if (binding.Mode == BindingMode.TwoWay && _watcher is { Path.CanWrite: false })
        {
            throw new InvalidOperationException($"\"{binding.Path}\" cannot be written.");
        }
    }

    protected override void Refresh(bool force)
    {
        if (_watcher is null || !(_watcher.Poll() || force))
        {
            return;
        }

        _isPushing = true;
        try
        {
            target.Write(Element, ValueConverter.Convert(Negated(_watcher.Value), target.ValueType, binding.Format));
        }
        finally
        {
            _isPushing = false;
        }
    }

    private object? Negated(object? value) =>
        binding.IsNegated ? ValueConverter.Convert(value, typeof(bool)) is false : value;
}
