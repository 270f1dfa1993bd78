namespace Runtime.Player;

/// <summary>Where a probe's measurement ends in one direction.</summary>
internal readonly record struct ProbeHit(float Distance, Vector3 Point, Vector3 Normal);
