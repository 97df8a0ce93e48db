namespace QVPlay.Game.Gameplay;

/// <summary>
/// The beats of a song's bars: the first bar's beats from the song's tempo, then each bar keeps that count unless its
/// length is a clean multiple of the last beat (a new time signature); every bar's beats share its length evenly, so
/// they follow the tempo changes its bar lines already follow. The beats of the count-in before the first bar line
/// are included.
/// </summary>
public static class MetronomeBeats
{
    public readonly record struct Beat(double Time, bool Downbeat);

    public static List<Beat> Of(float[] lines, int bpm)
    {
        var beats = new List<Beat>();
        if (lines.Length < 2 || lines[1] <= lines[0]) return beats;
        var count = SectionLoopCountIn.BeatsInBar(lines[1] - lines[0], bpm);
        double beat = (lines[1] - lines[0]) / (double)count;
        for (var i = (int)Math.Floor(lines[0] / beat + 1e-6); i >= 1; i--)
            beats.Add(new Beat(lines[0] - i * beat, i % count == 0));
        for (var bar = 0; bar + 1 < lines.Length; bar++)
        {
            double length = lines[bar + 1] - lines[bar];
            if (length <= 0) continue;
            double ratio = length / beat;
            var whole = (int)Math.Round(ratio);
            if (bar > 0 && whole is >= 1 and <= 12 && Math.Abs(ratio - whole) < 0.08) count = whole;
            beat = length / count;
            for (var j = 0; j < count; j++) beats.Add(new Beat(lines[bar] + j * beat, j == 0));
        }
        return beats;
    }
}
