namespace Engine.UI;

/// <summary>What the panel has to work out anew for an element.</summary>
[Flags]
internal enum Staleness
{
    None = 0,
    OwnStyle = 1 << 0,
    SubtreeStyle = 1 << 1,

    /// <summary>The style of some descendant.</summary>
    StyleBelow = 1 << 2,
    Layout = 1 << 3,
    OwnPaint = 1 << 4,
    SubtreePaint = 1 << 5,

    /// <summary>The paint of some descendant.</summary>
    PaintBelow = 1 << 6,

    AnyStyle = OwnStyle | SubtreeStyle | StyleBelow,
    AnyPaint = OwnPaint | SubtreePaint | PaintBelow,
}
