namespace Engine.Networking;

/// <summary>
/// A replicated text of fixed capacity; a longer one is cut after the last whole character that fits.
/// </summary>
/// <param name="maxBytes">The capacity in UTF-8 bytes.</param>
public sealed class ReplicatedText(int maxBytes, string initial = "", WriteAccess access = WriteAccess.Server)
    : Replicated<string>(FixedText.Truncate(initial, maxBytes), access)
{
    private protected override string Constrain(string value) => FixedText.Truncate(value, maxBytes);
}
