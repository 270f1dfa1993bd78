namespace Engine.Networking;

/// <summary>
/// Hears, on the main thread, what happens on a socket's links. Bytes are valid only during the call.
/// </summary>
internal interface ILinkListener
{
    /// <summary>Asked before a new link from the address opens; may close another to make room for it.</summary>
    bool MakeRoom(string address);

    /// <summary>
    /// A client's link that its server answers as a stranger's before it has said a word is followed by a new one, and
    /// the listener hears nothing of the first again.
    /// </summary>
    void OnOpened(Link link);

    void OnMessage(Link link, ReadOnlyMemory<byte> message);

    void OnBulkMessage(Link link, uint name, ReadOnlyMemory<byte> payload);

    /// <summary>
    /// Writes a warning about what the link's peer did, within the bound on lines about one peer: a stranger can
    /// cause one with every connection it opens.
    /// </summary>
    void WarnAbout(Link link, string text);

    /// <summary>
    /// The link is null when none ever came about. What the peer gave as the explanation has been through
    /// <see cref="PeerExplanation"/>.
    /// </summary>
    void OnClosed(Link? link, DisconnectReason reason, string explanation);
}
