using System.Text;

namespace Engine.Networking;

/// <summary>
/// Turns the words that a peer gives with a refusal or a goodbye into text that is safe to show and to log.
/// </summary>
/// <remarks>
/// Whoever runs the other end chooses these bytes: a goodbye may be as long as any message, and control characters
/// would reach a terminal and the log as escape sequences or forged lines. No message on screen shows the text on more
/// than one line, so line breaks and tabs become a single space; other control characters go.
/// </remarks>
internal static class PeerExplanation
{
    /// <summary>The most characters of an explanation that are kept; an honest one is a sentence or two.</summary>
    public const int MaxLength = 256;

    // A character takes at most four bytes, so what lies past these cannot be kept and is not even decoded.
    private const int MaxBytesRead = MaxLength * 4;

    public static string Read(ReadOnlySpan<byte> bytes)
    {
        // Bytes that are not UTF-8 become replacement characters, which are harmless.
        var decoded = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, MaxBytesRead)]);
        var clean = new StringBuilder(Math.Min(decoded.Length, MaxLength));
        foreach (var character in decoded)
        {
            if (IsBreak(character))
            {
                if (clean.Length > 0 && clean[^1] != ' ')
                {
                    clean.Append(' ');
                }
            }
            else if (!char.IsControl(character))
            {
                clean.Append(character);
            }
        }

        var text = clean.ToString().Trim();
        return text.Length <= MaxLength ? text : Cut(text);
    }

    private static bool IsBreak(char character) =>
        character is '\n' or '\r' or '\t' or '\v' or '\f' or '\u0085' or '\u2028' or '\u2029';

    // Never between the halves of a surrogate pair, which would leave half a character.
    private static string Cut(string text)
    {
        var length = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..length];
    }
}
