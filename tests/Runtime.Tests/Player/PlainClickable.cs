/*
 * Stands in tests as a selectable component whose focus changes do nothing, with rotation and
 * scaling fixed when it is created.
 */
using Engine;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.Tests.Player;

/// <summary>Makes its object selectable, and nothing more.</summary>
internal sealed class PlainClickable : Component, IClickable
{
    /// <summary>
    /// Get-only, so callers change the position inside this one instance.
    /// </summary>
    public Destination Destination { get; } = new();

    public bool AllowRotation { get; init; }

    public bool AdaptScale { get; init; }

    public Component OwnerComponent => this;

    public void Focus()
    {
    }

    public void Unfocus()
    {
    }
}
