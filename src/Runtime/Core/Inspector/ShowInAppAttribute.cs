namespace Runtime.Inspector;

/// <summary>Offers a public property, or a public method without parameters, in the generated property panel.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class ShowInAppAttribute : Attribute
{
    public ShowInAppAttribute()
    {
    }

    public ShowInAppAttribute(string table, string key) => (Table, Key) = (table, key);

    /// <summary>The string table of the label.</summary>
    public string? Table { get; }

    /// <summary>The label's entry in that table. A quick action with an icon shows it as a tooltip.</summary>
    public string? Key { get; }

    /// <summary>Sorts all entries of the panel, lowest first.</summary>
    public int Order { get; init; }

    public AppPlacement Placement { get; init; }

    /// <summary>Members of one group share a row.</summary>
    public string? Group { get; init; }

    /// <summary>A symbol as four hexadecimal digits.</summary>
    public string? IconCodePoint { get; init; }

    /// <summary>The symbol of the checked state, where it differs.</summary>
    public string? ActiveIconCodePoint { get; init; }

    public bool FillCheckedIcon { get; init; } = true;

    /// <summary>The row shows the label, rather than the control.</summary>
    public bool GroupLabel { get; init; }

    public bool ReadOnly { get; init; }

    /// <summary>Only the owner of the networked object may use the control.</summary>
    public bool OwnerOnly { get; init; }

    /// <summary>Leaving the control adds a checkpoint to the object's undo history.</summary>
    public bool TransformCheckpoint { get; init; }

    public Vector3Axes Axes { get; init; } = Vector3Axes.All;

    /// <summary>A number gets a slider when this is less than <see cref="Max"/>.</summary>
    public float Min { get; init; }

    public float Max { get; init; }

    /// <summary>The control's share of its container, when greater than 0.</summary>
    public float WidthPercent { get; init; }

    public bool HasLabel => !string.IsNullOrEmpty(Table) && !string.IsNullOrEmpty(Key);

    public bool HasIcon => !string.IsNullOrEmpty(IconCodePoint) || !string.IsNullOrEmpty(ActiveIconCodePoint);
}
