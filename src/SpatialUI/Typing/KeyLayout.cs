using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>The character keys of the virtual keyboard in the order in which a language's own keyboards have them.</summary>
/// <param name="Lower">One string a row, top to bottom, and one key a character, left to right.</param>
/// <param name="Upper">The same keys with Shift locked.</param>
internal sealed record KeyLayout(IReadOnlyList<string> Lower, IReadOnlyList<string> Upper)
{
    public static readonly KeyLayout Qwertz = new(
        ["^1234567890ß", "qwertzuiopü+", "asdfghjklöä#", "<yxcvbnm,.-~"],
        ["°!@§€$%&()=?", "QWERTZUIOPÜ*", "ASDFGHJKLÖÄ'", ">YXCVBNM;:_|"]);

    // Twelve keys a row, like the German rows: the last keys of a row hold what a real keyboard has beside them.
    public static readonly KeyLayout Qwerty = new(
        ["1234567890-=", "qwertyuiop[]", "asdfghjkl;'\\", "`zxcvbnm,./€"],
        ["!@#$%^&*()_+", "QWERTYUIOP{}", "ASDFGHJKL:\"|", "~ZXCVBNM<>?£"]);

    public static KeyLayout Of(Locale locale) => locale.Code.StartsWith("de", StringComparison.Ordinal) ? Qwertz : Qwerty;
}
