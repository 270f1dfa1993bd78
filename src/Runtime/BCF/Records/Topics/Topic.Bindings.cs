/*
 * Turns the topic's dates into text for binding and back, in the short date form of the selected
 * language. The getters go through Format and the setters through Parse, whose null keeps both the
 * stored date and its Specified flag.
 */
using System.Globalization;
using System.Xml.Serialization;
using Engine.UI;

namespace Runtime.BCF;

// What the issue page binds to. None of it is stored, and a date that does not parse changes nothing.
public sealed partial class Topic
{
    private const string ShortDate = "d";

    public static CultureInfo CultureInfo => Localization.SelectedLocale.Culture;

    [XmlIgnore]
    public Signal? OpenClicked { get; set; }

    [XmlIgnore]
    public Signal? PhotoClicked { get; set; }

    [XmlIgnore]
    public Signal? DeleteClicked { get; set; }

    [XmlIgnore]
    public string CreationDateString
    {
        get => Format(CreationDate);
        // Parse yields midnight, so assigning the displayed text back drops the time of day: 14:30
        // becomes 00:00.
        set => CreationDate = Parse(value) ?? CreationDate;
    }

    [XmlIgnore]
    public string DueDateString
    {
        get => DueDateSpecified ? Format(DueDate) : "";
        // Date and flag change together, so a date entered here is also written to the file. Empty
        // text does not parse and leaves the due date as it was.
        set => (DueDate, DueDateSpecified) = Parse(value) is { } date ? (date, true) : (DueDate, DueDateSpecified);
    }

    [XmlIgnore]
    public string ModifiedDateString
    {
        get => ModifiedDateSpecified ? Format(ModifiedDate) : "";
        set => (ModifiedDate, ModifiedDateSpecified) =
            Parse(value) is { } date ? (date, true) : (ModifiedDate, ModifiedDateSpecified);
    }

    private static string Format(DateTime date) => date.ToString(ShortDate, CultureInfo);

    private static DateTime? Parse(string text) =>
        DateTime.TryParseExact(text, ShortDate, CultureInfo, DateTimeStyles.AllowWhiteSpaces, out var date)
            ? date
            : null;
}
