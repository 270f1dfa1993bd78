using Engine;

namespace Runtime.Avatars;

/// <summary>A part of the local user that the others are shown for as long as this is enabled.</summary>
public class BaseRepresentationTarget : Component
{
    /// <summary>A networked template with a <see cref="BaseRepresentation"/> on its root.</summary>
    public required Template RepresentationNetworkTemplate { get; init; }

    /// <summary>Names this target to the server, which hands the number back with the representation.</summary>
    internal ulong EntityId => (ulong)InstanceId;

    protected override void OnEnable() => RepresentationManager.RegisterTarget(this);

    protected override void OnDisable() => RepresentationManager.UnregisterTarget(this);
}
