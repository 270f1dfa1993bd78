namespace Window.Tests;

/// <summary>The hosts and guests of the walks of the keys, whose pictures are kept in artifacts/walk/keys.</summary>
public sealed class KeyWalkers() : HostsAndGuests("keys");
