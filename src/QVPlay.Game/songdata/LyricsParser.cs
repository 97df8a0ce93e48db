using QVPlay.Engine;

namespace QVPlay.Game.SongData;

/// <summary>
/// Lyrics text: one "time|text" per line. The device form strips the whole text and keeps only ASCII in the time
/// (so a byte-order mark does no harm); the bundle form takes the text as it is.
/// Lines without a "|" or without a readable time are skipped (the first few logged, then the count); an empty text
/// is a blank lyric; a text longer than <see cref="MaxLyricChars"/> is cut there.
/// </summary>
internal static class LyricsParser
{
    /// <summary>Far more than a lyric line on screen holds; a longer one is cut here.</summary>
    public const int MaxLyricChars = 500;

    /// <summary>Skipped lines logged one by one; the rest are counted in one line.</summary>
    const int LoggedSkips = 5;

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
        int skipped = 0, cut = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].AsSpan().Trim();
            var bar = line.IndexOf('|');
            var timeField = bar < 0 ? "" : fromDevice ? AsciiOnly(line[..bar].ToString()) : line[..bar].ToString();
            if (bar < 0 || !ChartNumbers.TryFloat(timeField, out var time) || !ChartLimits.IsTime(time))
            {
                if (line.Length > 0 && ++skipped <= LoggedSkips)
                    log.Warning($"lyrics line {i + 1} skipped: expected time|text with a time from 0 to {ChartLimits.MaxSeconds} s");
                continue;
            }
            var lyric = line[(bar + 1)..];
            var next = lyric.IndexOf('|');
            if (next >= 0) lyric = lyric[..next];
            if (lyric.Length > MaxLyricChars)
            {
                if (++cut == 1) log.Warning($"lyrics line {i + 1} of {lyric.Length} characters cut to {MaxLyricChars}");
                lyric = lyric[..(char.IsHighSurrogate(lyric[MaxLyricChars - 1]) ? MaxLyricChars - 1 : MaxLyricChars)];
            }
            timeList.Add(time);
            lyricList.Add(lyric.ToString());
        }
        if (skipped > LoggedSkips) log.Warning($"lyrics: {skipped} lines skipped in all");
        if (cut > 1) log.Warning($"lyrics: {cut} lines cut to {MaxLyricChars} characters in all");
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
