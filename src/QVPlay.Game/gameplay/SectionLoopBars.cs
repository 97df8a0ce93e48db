namespace QVPlay.Game.Gameplay;

/// <summary>
/// Where the bars of the loaded chart begin and end in song time: the bar lines stand at the first joint time and at
/// each joint after it, so bar n runs from line n - 1 to line n (the last joint only ends the last bar).
/// </summary>
public static class SectionLoopBars
{
    /// <summary>
    /// The bar lines' times, one more than there are bars: entry n - 1 starts bar n, entry n ends it. Joints are
    /// absolute times when <paramref name="absoluteJoints"/> is set, else each is the length of the bar before it.
    /// </summary>
    public static float[] Lines(float firstLine, float[]? joints, bool absoluteJoints)
    {
        joints ??= Array.Empty<float>();
        var lines = new float[joints.Length + 1];
        lines[0] = firstLine;
        for (var i = 0; i < joints.Length; i++)
            lines[i + 1] = absoluteJoints ? joints[i] : lines[i] + joints[i];
        return lines;
    }

    public static float[] Lines(GM gm) =>
        Lines(gm.playMusicSelect.noteSpriteStartTime, gm.playMusicSelect.jointTickTime, gm.init.data_type != 0);

    /// <summary>Number of bars between the lines.</summary>
    public static int Count(float[] lines) => Math.Max(0, lines.Length - 1);

    /// <summary>The bar that song time <paramref name="time"/> falls in, 1 to <see cref="Count"/> (a time before the first line is in bar 1).</summary>
    public static int BarAt(float[] lines, float time)
    {
        var bar = 1;
        for (var i = 1; i < lines.Length - 1; i++)
            if (lines[i] <= time) bar = i + 1;
        return bar;
    }

    public static float Start(float[] lines, int bar) => lines[Math.Clamp(bar - 1, 0, lines.Length - 1)];

    public static float End(float[] lines, int bar) => lines[Math.Clamp(bar, 0, lines.Length - 1)];
}
