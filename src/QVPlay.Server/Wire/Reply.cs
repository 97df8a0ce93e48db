using System.Text;

namespace QVPlay.Server.Wire;

/// <summary>
/// The two reply grammars the game reads: fields split on "|" and lines split on line feeds, each with
/// "success" first and the status phrase second. Neither grammar can escape its separators, so values
/// are checked on the way in and scrubbed here as a last line of defence.
/// </summary>
public static class Reply
{
    public const string Outcome = "success";

    /// <summary>"success|status|value|value…"</summary>
    public static string Fields(string status, params IEnumerable<string> values)
    {
        var text = new StringBuilder(Outcome).Append('|').Append(Scrub(status));
        foreach (var value in values) text.Append('|').Append(Scrub(value));
        return text.ToString();
    }

    /// <summary>"success\nstatus\nline\n…" with a final line feed after the last data line.</summary>
    public static string Lines(string status, params IEnumerable<string> lines)
    {
        var text = new StringBuilder(Outcome).Append('\n').Append(ScrubLine(status)).Append('\n');
        foreach (var line in lines) text.Append(ScrubLine(line)).Append('\n');
        return text.ToString();
    }

    /// <summary>Joins the fields of one data line with "|".</summary>
    public static string Record(params IEnumerable<string> fields) => string.Join('|', fields.Select(Scrub));

    private static string Scrub(string value) =>
        value.AsSpan().IndexOfAny('|', '\n', '\r') < 0 ? value : value.Replace('|', ' ').Replace('\n', ' ').Replace('\r', ' ');

    private static string ScrubLine(string value) =>
        value.AsSpan().IndexOfAny('\n', '\r') < 0 ? value : value.Replace('\n', ' ').Replace('\r', ' ');
}
