namespace Engine.Networking;

/// <summary>FNV-1a, which unlike a string's own hash is the same in every process.</summary>
internal static class NameHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static uint Of(string name)
    {
        var hash = OffsetBasis;
        foreach (var character in name)
        {
            hash = (hash ^ character) * Prime;
        }

        return hash;
    }
}
