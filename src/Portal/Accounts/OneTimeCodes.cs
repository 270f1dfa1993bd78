using System.Security.Cryptography;

namespace Portal;

/// <summary>
/// Sign-in codes. They live in the database, so that another process can issue one for a running portal.
/// </summary>
internal sealed class OneTimeCodes(Database database, TimeProvider time)
{
    // Codes are read off a terminal and typed on a virtual keyboard, so no two of these look alike.
    private const string Alphabet = "ABCDEFGHJKMNPQRSTVWXYZ23456789";
    private const int HalfLength = 4;

    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(15);

    private long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public static string Describe(Account user, string code) =>
        $"Sign-in code for {user.Login}: {code} (works once, within {Lifetime.TotalMinutes} minutes)";

    public string Issue(string userId)
    {
        var code = RandomNumberGenerator.GetString(Alphabet, 2 * HalfLength).Insert(HalfLength, "-");
        database.Execute(
            "DELETE FROM codes WHERE expires <= $3; INSERT INTO codes VALUES ($1, $2, $3 + $4)",
            HashOf(code), userId, Now, (long)Lifetime.TotalSeconds);
        return code;
    }

    public bool IsValid(string code) =>
        database.Texts("SELECT user FROM codes WHERE hash = $1 AND expires > $2", HashOf(code), Now).Count > 0;

    /// <summary>Uses the code up and returns the id of its user, or null if it is not valid.</summary>
    public string? Redeem(string code) =>
        database.Texts("DELETE FROM codes WHERE hash = $1 AND expires > $2 RETURNING user", HashOf(code), Now)
            .FirstOrDefault();

    // Case, blanks and the hyphen do not matter.
    private static string HashOf(string code) =>
        Secrets.Hash(string.Concat(code.Where(char.IsLetterOrDigit)).ToUpperInvariant());
}
