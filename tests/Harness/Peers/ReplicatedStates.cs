using Engine.Networking;

namespace Harness;

/// <summary>Shows what a network object replicates, whatever its components, for comparing peers.</summary>
public static class ReplicatedStates
{
    public static string Describe(NetworkObject networkObject) => string.Join(' ', networkObject.Components
        .Where(component => component.States.Count > 0)
        .Select(component =>
        {
            var writer = new MessageWriter();
            component.States.ForEach(state => state.WriteAll(writer));
            return $"{component.GetType().Name}={Convert.ToHexString(writer.Written.TrimEnd((byte)0))}";
        }));
}
