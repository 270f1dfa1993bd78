/*
 * Forwards an event of an element to what the binding path names on the data source. The
 * constructor subscribes a handler that fits the event's delegate type, and Release removes that
 * same delegate. Connect stores the target in _listener; Raise calls Update before it reads
 * _listener, and does nothing when there is none.
 */
using System.Reflection;

namespace Engine.UI;

/// <summary>Passes an event of the element on to a method or a <see cref="Signal"/> of the data source.</summary>
internal sealed class EventLink : BindingLink
{
    private readonly EventInfo _event;
    private readonly string _member;
    private readonly Type[] _argumentTypes;
    private readonly Delegate _handler;
    private (object Owner, MethodInfo Method)? _listener;

    public EventLink(DataBinding binding, Element element, EventInfo elementEvent)
        : base(binding, element, elementEvent.Name)
    {
        _event = elementEvent;
        _member = binding.Path;
        _argumentTypes = elementEvent.EventHandlerType!.GenericTypeArguments;
        // One type argument, say int, closes RaiseWith over int; otherwise the handler is a plain
        // Action, which the event's type must accept.
        _handler = _argumentTypes is [var argument]
            ? Delegate.CreateDelegate(elementEvent.EventHandlerType, this, RaiseWithMethod.MakeGenericMethod(argument))
            : () => Raise([]);
        elementEvent.AddEventHandler(element, _handler);
    }

    private static MethodInfo RaiseWithMethod { get; } =
        typeof(EventLink).GetMethod(nameof(RaiseWith), BindingFlags.Instance | BindingFlags.NonPublic)!;

    public override void Release() => _event.RemoveEventHandler(Element, _handler);

    protected override void Connect(object? source)
    {
        _listener = null;
        if (source is null)
        {
            return;
        }

        // The value of a lone property or field is taken as a signal and its Raise is called;
        // otherwise the source itself owns the method. An overload that takes the event's argument
        // wins over a parameterless one, and a null signal throws like a missing member.
        var (owner, name) = source.GetType().GetMember(_member) is [PropertyInfo or FieldInfo]
            ? (MemberPath.Of(source.GetType(), _member).Read(source), nameof(Signal.Raise))
            : (source, _member);
        var method = owner?.GetType().GetMethod(name, _argumentTypes) ?? owner?.GetType().GetMethod(name, [])
            ?? throw new MissingMemberException($"The source has no public method or signal \"{_member}\".");
        _listener = (owner!, method);
    }

    protected override void Refresh(bool force)
    {
    }

    private void RaiseWith<T>(T argument) => Raise([argument]);

    private void Raise(object?[] arguments)
    {
        Update(Element.ResolveDataSource());
        if (_listener is not var (owner, method))
        {
            return;
        }

        // A parameterless method gets an empty slice, which drops the event's argument.
        var taken = arguments[..method.GetParameters().Length];
        if (method.Invoke(owner, BindingFlags.DoNotWrapExceptions, null, taken, null) is Task work)
        {
            work.ContinueWith(
                failed => Log.Exception(failed.Exception!.GetBaseException()),
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
        }
    }
}
