using System.Globalization;

namespace Engine.UI;

/// <summary>A field for a whole number.</summary>
public sealed class IntegerField() : NumberField<int>(NumberStyles.Integer);
