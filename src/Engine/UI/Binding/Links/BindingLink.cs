namespace Engine.UI;

/// <summary>
/// A binding at work on one element. Data sources are plain objects that announce nothing, so a link looks once a
/// frame; it allocates only when it finds a change.
/// </summary>
internal abstract class BindingLink(Binding binding, Element element, string targetName)
{
    private object? _source;
    private Locale? _locale;
    private bool _isBroken;
    private bool _isStale;

    public Binding Binding => binding;

    /// <summary>The element's property or event, as C# names it.</summary>
    public string TargetName => targetName;

    protected Element Element => element;

    protected virtual bool ReadsSource => true;

    public void Update(object? source)
    {
        if (!ReadsSource || source is EngineObject { IsDestroyed: true })
        {
            source = null;
        }

        var isNewSource = !ReferenceEquals(source, _source) || _locale is null;
        var isNewLocale = _locale != Localization.SelectedLocale;
        if (_isBroken && !isNewSource)
        {
            return;
        }

        (_source, _locale, _isBroken) = (source, Localization.SelectedLocale, false);
        try
        {
            if (isNewSource)
            {
                Connect(source);
            }

            var force = isNewSource || isNewLocale || _isStale;
            _isStale = false;
            Refresh(force);
        }
        catch (Exception exception)
        {
            // It would fail again in every frame, so it rests until it gets another source.
            _isBroken = true;
            Log.Exception(Describe(exception));
        }
    }

    /// <summary>Has the next update give the element the value again, even if the source has not changed.</summary>
    public void MarkStale() => _isStale = true;

    public virtual void OnTargetChanged()
    {
    }

    /// <summary>Lets go of the element when the binding is removed or replaced.</summary>
    public virtual void Release()
    {
    }

    protected abstract void Connect(object? source);

    protected abstract void Refresh(bool force);

    protected Exception Describe(Exception cause)
    {
        var problem = $"Cannot bind {targetName} of {element}: {cause.Message}";
        return binding.Location is { } location
            ? location.Error(problem, cause)
            : new InvalidOperationException(problem, cause);
    }
}
