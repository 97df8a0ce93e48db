using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>
/// Lyrics text: one "time|text" per line. The device form strips the whole text and keeps only ASCII in the time
/// (so a byte-order mark does no harm); the bundle form takes the text as it is.
/// Lines without a "|" or without a readable time are skipped with a log line; an empty text is a blank lyric.
/// </summary>
internal static class LyricsParser
{
    public static void Parse(string text, bool fromDevice, Log log, out float[] times, out string[] lyrics)
    {
        if (text.Length > ChartLimits.MaxChartChars)
        {
            log.Warning($"lyrics of {text.Length} characters are larger than allowed; the song plays without them");
            times = Array.Empty<float>();
            lyrics = Array.Empty<string>();
            return;
        }
        if (fromDevice) text = text.Trim();
        var lines = text.Split('\n');
        var timeList = new List<float>(lines.Length);
        var lyricList = new List<string>(lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var fields = line.Split('|');
            var timeField = fromDevice ? AsciiOnly(fields[0]) : fields[0];
            if (fields.Length < 2 || !ChartNumbers.TryFloat(timeField, out var time) || !ChartLimits.IsTime(time))
            {
                if (line.Length > 0) log.Warning($"lyrics line {i + 1} skipped: expected time|text with a time from 0 to {ChartLimits.MaxSeconds} s");
                continue;
            }
            timeList.Add(time);
            lyricList.Add(fields[1]);
        }
        times = timeList.ToArray();
        lyrics = lyricList.ToArray();
    }

    static string AsciiOnly(string s)
    {
        var clean = true;
        foreach (var c in s)
            if (c > '\x7f') { clean = false; break; }
        if (clean) return s;
        var kept = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (c <= '\x7f') kept.Append(c);
        return kept.ToString();
    }
}
