/*
 * Hands each state its writer and reader, binds it to the component under its name, and keeps the
 * states in the order of the Add calls.
 */
namespace Engine.Networking;

/// <summary>Where generated code lists a component's replicated state, with the way to write and read each.</summary>
public sealed class StateRegistry
{
    private readonly NetworkComponent _component;

    internal StateRegistry(NetworkComponent component) => _component = component;

    internal List<ReplicatedState> States { get; } = [];

    public void Add<T>(string name, Replicated<T> state, Action<MessageWriter, T> write, Func<MessageReader, T> read)
    {
        (state.Write, state.Read) = (write, read);
        Add(name, state);
    }

    public void Add<T>(
        string name, ReplicatedList<T> state, Action<MessageWriter, T> write, Func<MessageReader, T> read)
    {
        (state.Write, state.Read) = (write, read);
        Add(name, state);
    }

    private void Add(string name, ReplicatedState state)
    {
        // The count before the addition is the state's place in States, so the first gets 0;
        // binding after the addition would shift each by one.
        state.Bind(_component, States.Count, name);
        States.Add(state);
    }
}
