using System.Globalization;

namespace QVPlay.Game;

/// <summary>
/// Every judged press of a run as its signed offset from its note, in milliseconds (late positive, early negative),
/// for the result screen and practice tools. Room for the whole chart is made before play, so a press allocates nothing.
/// </summary>
public sealed class TimingRecord
{
    float[] _offsets = new float[64];
    float[] _noteTimes = new float[64];
    int[] _tracks = new int[64];
    int[] _grades = new int[64];

    public int Count { get; private set; }

    public ReadOnlySpan<float> Offsets => _offsets.AsSpan(0, Count);

    /// <summary>Song time of each press's note, in seconds.</summary>
    public ReadOnlySpan<float> NoteTimes => _noteTimes.AsSpan(0, Count);

    /// <summary>Track (key or pad number) of each press's note.</summary>
    public ReadOnlySpan<int> Tracks => _tracks.AsSpan(0, Count);

    /// <summary>Grade of each press, 0 PERFECT to 3 BAD.</summary>
    public ReadOnlySpan<int> Grades => _grades.AsSpan(0, Count);

    /// <summary>Starts a run with room for <paramref name="presses"/> presses.</summary>
    public void Clear(int presses)
    {
        Count = 0;
        if (_offsets.Length >= presses) return;
        _offsets = new float[presses];
        _noteTimes = new float[presses];
        _tracks = new int[presses];
        _grades = new int[presses];
    }

    public void Add(float milliseconds, int track = 0, float noteTime = 0f, int grade = 0)
    {
        if (Count == _offsets.Length)
        {
            Array.Resize(ref _offsets, Count * 2);
            Array.Resize(ref _noteTimes, Count * 2);
            Array.Resize(ref _tracks, Count * 2);
            Array.Resize(ref _grades, Count * 2);
        }
        _offsets[Count] = milliseconds;
        _noteTimes[Count] = noteTime;
        _tracks[Count] = track;
        _grades[Count++] = grade;
    }

    /// <summary>Mean signed offset; percentiles of the absolute offsets; presses early and late.</summary>
    public (double Mean, double P50, double P95, double P99, int Early, int Late) Summary()
    {
        if (Count == 0) return (0, 0, 0, 0, 0, 0);
        var sorted = new double[Count];
        double sum = 0;
        int early = 0, late = 0;
        for (var i = 0; i < Count; i++)
        {
            var o = _offsets[i];
            sum += o;
            if (o < 0) early++;
            else if (o > 0) late++;
            sorted[i] = Math.Abs(o);
        }
        Array.Sort(sorted);
        return (sum / Count, Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99), early, late);
    }

    // Nearest rank: the smallest value with at least that share of the presses at or below it.
    static double Percentile(double[] sorted, double share) => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>"timing mean=M p50=A p95=B p99=C early=E late=L", in ms.</summary>
    public string Line()
    {
        var s = Summary();
        return string.Create(CultureInfo.InvariantCulture, $"timing mean={s.Mean:F1} p50={s.P50:F1} p95={s.P95:F1} p99={s.P99:F1} early={s.Early} late={s.Late}");
    }
}
