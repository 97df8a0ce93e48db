using System.Globalization;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Every judged press of a run as its signed offset from its note, in milliseconds (late positive, early negative),
/// for the result screen and practice tools; and every scoring event in its order (a press, a held note's tick, a
/// miss), so a run can be judged again under another offset. Room for the whole chart is made before play, so a
/// press allocates nothing.
/// </summary>
public sealed class TimingRecord
{
    float[] _offsets = new float[64];
    float[] _noteTimes = new float[64];
    int[] _tracks = new int[64];
    int[] _grades = new int[64];
    float[] _positions = new float[64];
    bool[] _timed = new bool[64];

    int[] _eventGrades = new int[128];
    int[] _eventPresses = new int[128];
    float[] _eventTimes = new float[128];

    public int Count { get; private set; }

    /// <summary>Scoring events so far.</summary>
    public int EventCount { get; private set; }

    public ReadOnlySpan<float> Offsets => _offsets.AsSpan(0, Count);

    /// <summary>Song time of each press's note, in seconds.</summary>
    public ReadOnlySpan<float> NoteTimes => _noteTimes.AsSpan(0, Count);

    /// <summary>Track (key or pad number) of each press's note.</summary>
    public ReadOnlySpan<int> Tracks => _tracks.AsSpan(0, Count);

    /// <summary>Grade of each press, 0 PERFECT to 3 BAD.</summary>
    public ReadOnlySpan<int> Grades => _grades.AsSpan(0, Count);

    /// <summary>Judged distance of each press from the judgment point, in world units (positive: early).</summary>
    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, Count);

    /// <summary>Whether each press scored as itself (a press on a note the practice modes waited for did not).</summary>
    public ReadOnlySpan<bool> Timed => _timed.AsSpan(0, Count);

    /// <summary>Grade of each scoring event, 0 PERFECT to 4 MISS.</summary>
    public ReadOnlySpan<int> EventGrades => _eventGrades.AsSpan(0, EventCount);

    /// <summary>The press each event's grade came from, or -1 (a miss, a note waited for).</summary>
    public ReadOnlySpan<int> EventPresses => _eventPresses.AsSpan(0, EventCount);

    /// <summary>Song time of each event's note, in seconds.</summary>
    public ReadOnlySpan<float> EventTimes => _eventTimes.AsSpan(0, EventCount);

    /// <summary>The run's judgment windows (early edges positive, late negative, world units) and fall speed.</summary>
    public float[] WindowMax { get; } = new float[4];
    public float[] WindowMin { get; } = new float[4];
    public float FollowSpeed { get; private set; }

    /// <summary>Starts a run with room for <paramref name="presses"/> presses.</summary>
    public void Clear(int presses) => Clear(presses, 2 * presses);

    /// <summary>Starts a run of <paramref name="notes"/>: a press per note, an event per note and per held tick.</summary>
    public void Clear(NoteClass[]? notes)
    {
        var events = 0;
        if (notes != null)
            foreach (var n in notes) events += 2 + Math.Max(n.longNoteCount, 0);
        Clear(notes?.Length ?? 0, events);
    }

    public void Clear(int presses, int events)
    {
        Count = EventCount = 0;
        if (_offsets.Length < presses)
        {
            _offsets = new float[presses];
            _noteTimes = new float[presses];
            _tracks = new int[presses];
            _grades = new int[presses];
            _positions = new float[presses];
            _timed = new bool[presses];
        }
        if (_eventGrades.Length < events)
        {
            _eventGrades = new int[events];
            _eventPresses = new int[events];
            _eventTimes = new float[events];
        }
    }

    /// <summary>Keeps the windows the run judges with (copied: the play scene's arrays die with it).</summary>
    public void SetWindows(float[] max, float[] min, float followSpeed)
    {
        Array.Copy(max, WindowMax, WindowMax.Length);
        Array.Copy(min, WindowMin, WindowMin.Length);
        FollowSpeed = followSpeed;
    }

    /// <summary>Adds a judged press; returns its index for the events it scores.</summary>
    public int Add(float milliseconds, int track = 0, float noteTime = 0f, int grade = 0, float position = 0f)
    {
        if (Count == _offsets.Length)
        {
            var size = Math.Max(Count * 2, 16);
            Array.Resize(ref _offsets, size);
            Array.Resize(ref _noteTimes, size);
            Array.Resize(ref _tracks, size);
            Array.Resize(ref _grades, size);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _timed, size);
        }
        _offsets[Count] = milliseconds;
        _noteTimes[Count] = noteTime;
        _tracks[Count] = track;
        _grades[Count] = grade;
        _positions[Count] = position;
        _timed[Count] = false;
        return Count++;
    }

    /// <summary>A scoring event of <paramref name="grade"/> on the note at <paramref name="noteTime"/>, from press <paramref name="press"/> or -1.</summary>
    public void Scored(int grade, int press, float noteTime)
    {
        if (EventCount == _eventGrades.Length)
        {
            var size = Math.Max(EventCount * 2, 16);
            Array.Resize(ref _eventGrades, size);
            Array.Resize(ref _eventPresses, size);
            Array.Resize(ref _eventTimes, size);
        }
        if (press >= 0 && press < Count) _timed[press] = true;
        else press = -1;
        _eventGrades[EventCount] = grade;
        _eventPresses[EventCount] = press;
        _eventTimes[EventCount++] = noteTime;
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
