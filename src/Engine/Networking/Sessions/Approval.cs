namespace Engine.Networking;

/// <summary>The server's answer to a <see cref="JoinRequest"/>.</summary>
public sealed record Approval(bool IsGranted, string Explanation)
{
    /// <summary>The client is let in and gets its player object.</summary>
    public static Approval Granted { get; } = new(true, "");

    /// <summary>The client finds the explanation in its <see cref="NetworkManager.DisconnectExplanation"/>.</summary>
    public static Approval Refused(string explanation) => new(false, explanation);
}
