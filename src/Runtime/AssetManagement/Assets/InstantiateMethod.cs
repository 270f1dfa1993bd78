namespace Runtime.AssetManagement.Assets;

/// <summary>The role in which a process applies an object document, which decides who makes the sub-objects.</summary>
public enum InstantiateMethod
{
    /// <summary>Makes the sub-objects and spawns them for every peer.</summary>
    Server = 0,

    /// <summary>Waits for the server's sub-objects.</summary>
    Client = 1,

    /// <summary>Makes them as plain children, for an object that is not on the network.</summary>
    Local = 2,
}
