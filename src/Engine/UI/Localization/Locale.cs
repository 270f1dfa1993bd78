using System.Globalization;

namespace Engine.UI;

/// <summary>A language that the interface is offered in.</summary>
public sealed class Locale
{
    internal Locale(string code, Locale? fallback = null)
    {
        Code = code;
        Fallback = fallback;
    }

    /// <summary>The language tag, such as "en-GB".</summary>
    public string Code { get; }

    /// <summary>The locale whose text stands in where an entry has none for this one.</summary>
    public Locale? Fallback { get; }

    public CultureInfo Culture => CultureInfo.GetCultureInfo(Code);

    public override string ToString() => Code;
}
