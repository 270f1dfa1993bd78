namespace Runtime.AssetManagement;

/// <summary>The outcome of one request for assets.</summary>
/// <param name="Code">The HTTP status, or 0 when no whole answer came.</param>
internal readonly record struct PortalResponse(int Code, byte[] Data, string Error)
{
    public const int Ok = 200;
    public const int NotFound = 404;

    public bool IsOk => Code == Ok;

    public bool HasNoConnection => Code == 0;
}
