using System.Text.Json;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Writes a run's timing record as JSON: every judged press (track, note time in seconds, signed offset in ms, grade
/// word) and, per bar between the chart's bar lines, how many presses got each grade.
/// </summary>
public static class TimingReport
{
    static readonly string[] s_gradeWords = { "perfect", "great", "good", "bad" };

    /// <summary>Writes the report to <paramref name="path"/> through a temporary file, so a failed write leaves no half report.</summary>
    public static void Write(string path, TimingRecord record, float[] barTimes)
    {
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
            Write(stream, record, barTimes);
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(Stream stream, TimingRecord record, float[] barTimes)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteStartArray("notes");
        for (var i = 0; i < record.Count; i++)
        {
            json.WriteStartObject();
            json.WriteNumber("track", record.Tracks[i]);
            json.WriteNumber("time", Math.Round(record.NoteTimes[i], 4));
            json.WriteNumber("offsetMs", Math.Round(record.Offsets[i], 2));
            json.WriteString("grade", GradeWord(record.Grades[i]));
            json.WriteNumber("bar", Bar(barTimes, record.NoteTimes[i]));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("bars");
        foreach (var (bar, counts) in BarCounts(record, barTimes))
        {
            json.WriteStartObject();
            json.WriteNumber("bar", bar);
            for (var g = 0; g < s_gradeWords.Length; g++) json.WriteNumber(s_gradeWords[g], counts[g]);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static string GradeWord(int grade) => grade >= 0 && grade < s_gradeWords.Length ? s_gradeWords[grade] : "bad";

    /// <summary>Bar number from 1: bar 1 runs until the first bar line after the song's start, and so on.</summary>
    public static int Bar(float[] barTimes, float time)
    {
        var bar = 1;
        foreach (var t in barTimes)
            if (t <= time) bar++;
        return bar;
    }

    static SortedDictionary<int, int[]> BarCounts(TimingRecord record, float[] barTimes)
    {
        var bars = new SortedDictionary<int, int[]>();
        for (var i = 0; i < record.Count; i++)
        {
            var bar = Bar(barTimes, record.NoteTimes[i]);
            if (!bars.TryGetValue(bar, out var counts)) bars[bar] = counts = new int[s_gradeWords.Length];
            counts[Math.Clamp(record.Grades[i], 0, s_gradeWords.Length - 1)]++;
        }
        return bars;
    }
}
