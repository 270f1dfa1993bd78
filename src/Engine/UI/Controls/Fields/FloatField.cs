using System.Globalization;

namespace Engine.UI;

/// <summary>A field for a number with decimals.</summary>
public sealed class FloatField() : NumberField<float>(NumberStyles.Float);
