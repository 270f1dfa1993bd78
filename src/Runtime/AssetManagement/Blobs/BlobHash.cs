using System.Globalization;
using System.Security.Cryptography;

namespace Runtime.AssetManagement;

/// <summary>The SHA-256 that names a blob, and its text form.</summary>
public static class BlobHash
{
    public const int Length = SHA256.HashSizeInBytes;

    public static byte[] Compute(ReadOnlySpan<byte> data) => SHA256.HashData(data);

    public static string ToHex(byte[]? hash) => Convert.ToHexStringLower(hash ?? []);

    /// <summary>Reads digits of either case; empty for text that is not pairs of them.</summary>
    public static byte[] FromHex(string? text)
    {
        if (text is null || text.Length % 2 != 0)
        {
            return [];
        }

        var hash = new byte[text.Length / 2];
        for (var i = 0; i < hash.Length; i++)
        {
            if (!byte.TryParse(text.AsSpan(2 * i, 2), NumberStyles.HexNumber, null, out hash[i]))
            {
                return [];
            }
        }

        return hash;
    }

    public static bool Equal(byte[]? a, byte[]? b) => a == b || (a is not null && b is not null && a.SequenceEqual(b));
}
