using System.Globalization;
using QVPlay.Engine;

namespace QVPlay.Game.Startup;

/// <summary>
/// The notices' stored dates: "2020-01-30 AM 12:00:00" (year-month-day, AM or PM, 12-hour clock, local time), and
/// the clock they are compared with (a host's <see cref="TimeProvider"/>, the system's by default).
/// </summary>
public static class NoticeDates
{
    const string Format = "yyyy-MM-dd tt hh:mm:ss";
    static readonly CultureInfo s_culture = CultureInfo.InvariantCulture;

    public static string Text(DateTime local) => local.ToString(Format, s_culture);

    public static DateTime? Parse(string text) =>
        DateTime.TryParseExact(text.Trim(), Format, s_culture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>Whole days from <paramref name="stored"/> to <paramref name="now"/>, truncated; an unreadable date counts as long ago.</summary>
    public static int DaysSince(string stored, DateTime now) =>
        Parse(stored) is { } then ? (int)(now - then).TotalDays : int.MaxValue;

    public static DateTime LocalNow(EngineHost host) =>
        (host.TryGetService<TimeProvider>(out var clock) ? clock : TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>Four entries from a stored "a|b|c|d" text, padded with <paramref name="fill"/> when short.</summary>
    public static string[] Split(string stored, string fill)
    {
        var parts = stored.Split('|');
        var four = new string[4];
        for (var i = 0; i < 4; i++) four[i] = i < parts.Length ? parts[i] : fill;
        return four;
    }
}
