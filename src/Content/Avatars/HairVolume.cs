namespace Content;

/// <summary>How much room hair takes.</summary>
internal enum HairVolume
{
    /// <summary>It fits under a hat.</summary>
    Close,

    /// <summary>Something stands up on the crown, but a band passes over it.</summary>
    Tall,

    Full,
}
