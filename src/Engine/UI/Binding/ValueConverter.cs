/*
 * Converts a value by trying cases in order, from a value that already fits to an implicit
 * conversion operator declared on the target type, and throws when none applies. Text and numbers
 * follow the selected locale.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>Fits a bound value to the type of the member that receives it.</summary>
internal static class ValueConverter
{
    public static object? Convert(object? value, Type type, string? format = null)
    {
        if (value is null)
        {
            // A nullable value type also lands here, and Activator returns null for it.
            return type == typeof(string) ? "" : type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        var culture = Localization.SelectedLocale.Culture;
        type = Nullable.GetUnderlyingType(type) ?? type;
        // The first matching arm wins, so order matters: any non-empty string, even "false",
        // becomes true before the primitive arm could parse it, while the number 0 reaches that
        // arm and becomes false.
        return value switch
        {
            _ when type.IsInstanceOfType(value) => value,
            IFormattable formattable when type == typeof(string) => formattable.ToString(format, culture),
            _ when type == typeof(string) => value.ToString(),
            string text when type == typeof(bool) => text.Length > 0,
            string text when type.IsEnum => Enum.Parse(type, text, ignoreCase: true),
            IConvertible number when type.IsEnum => Enum.ToObject(type, number.ToInt64(CultureInfo.InvariantCulture)),
            IConvertible convertible when type.IsPrimitive => convertible.ToType(type, culture),
            _ when type == typeof(bool) => true,
            _ when type.GetMethod("op_Implicit", [value.GetType()]) is { } conversion =>
                conversion.Invoke(null, [value]),
            _ => throw new InvalidCastException($"A {value.GetType().Name} cannot become a {type.Name}."),
        };
    }
}
