using System.Security.Cryptography;
using System.Text;

namespace Portal;

/// <summary>Makes random ids and tokens, and the hashes that are kept in place of tokens and codes.</summary>
internal static class Secrets
{
    private const int IdDigits = 24;
    private const int TokenDigits = 64;

    public static string NewId() => RandomNumberGenerator.GetHexString(IdDigits, lowercase: true);

    public static string NewToken() => RandomNumberGenerator.GetHexString(TokenDigits, lowercase: true);

    public static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
