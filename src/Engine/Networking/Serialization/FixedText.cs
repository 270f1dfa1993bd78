namespace Engine.Networking;

/// <summary>Text that has to fit a fixed number of UTF-8 bytes.</summary>
public static class FixedText
{
    /// <summary>What a text field spends on its length and its closing zero: a field of 64 bytes holds 61.</summary>
    public const int Overhead = 3;

    /// <summary>Cuts the text after the last whole character that fits.</summary>
    internal static string Truncate(string text, int maxBytes)
    {
        var (bytes, length) = (0, 0);
        foreach (var character in text.EnumerateRunes())
        {
            bytes += character.Utf8SequenceLength;
            if (bytes > maxBytes)
            {
                return text[..length];
            }

            length += character.Utf16SequenceLength;
        }

        return text;
    }
}
