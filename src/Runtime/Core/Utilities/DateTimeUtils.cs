namespace Runtime.Utils;

/// <summary>Helpers for date-times, where the minimum value stands for no time.</summary>
public static class DateTimeUtils
{
    public static DateTime GetLatest(params IEnumerable<DateTime> times) => times.DefaultIfEmpty().Max();
}
