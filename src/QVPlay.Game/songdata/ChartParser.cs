/*
 * Turns chart text into header values, joint times and notes, and later splits sorted notes into
 * one array per track. TryParse works through the sections in order, because the tick length read
 * from the header goes to PianoNote, which needs it to count the ticks of held notes. PianoNote
 * and DrumNote return null with a reason, which TryParse prefixes with the line number. A failed
 * parse can leave notes in the caller's list, so the caller must clear it. BuildTracks is a
 * separate step, run after the caller has sorted the notes.
 */
using QVPlay.Engine;

namespace QVPlay.Game.SongData;

/// <summary>The header values of a chart.</summary>
internal struct ChartHeader
{
    public float totalPlayTime;
    /// <summary>
    /// Seconds per tick of a held note. It is range-checked in PianoNote and only for held notes,
    /// so a chart without them may carry any finite number here.
    /// </summary>
    public float noteCountTime;
    public float noteSpriteStartTime;
    /// <summary>
    /// The count the header declares; the length of jointTickTime comes from the joint section
    /// itself.
    /// </summary>
    public int totalNumberJoint;
    public int totalNumberNote;
    public float[] jointTickTime;
}

/// <summary>
/// Chart text: "header=joints=notes". Header "length|tick|firstJoint|joints|notes", joints "t|t|...",
/// one note per line: piano "key|time|length[|hand]", drum "pad|time".
/// </summary>
internal static class ChartParser
{
    /// <summary>
    /// Highest piano track number, counted from 1. DataCallback also passes it on as the most notes
    /// allowed at one instant.
    /// </summary>
    public const int PianoTracks = 88;
    public const int DrumTracks = 10;

    /// <summary>
    /// Reads the header, the joints and the notes (appended to <paramref name="notes"/> in file order).
    /// False with <paramref name="error"/> on a format error. Notes on tracks the flavour lacks are skipped with a log line.
    /// </summary>
    public static bool TryParse(string text, bool piano, List<NoteClass> notes, Log log, out ChartHeader header, out string error)
    {
        header = default;
        // Checked before Trim and Split, so an oversized text is refused without being copied or
        // cut into pieces.
        if (text.Length > ChartLimits.MaxChartChars) { error = $"chart of {text.Length} characters is larger than allowed"; return false; }
        var sections = text.Trim().Split('=');

        var head = sections[0].Trim().Split('|');
        // With fewer than five fields the header keeps its zeros and parsing goes on. A held piano
        // note then fails, since a tick length of 0 is below the minimum.
        if (head.Length >= 5)
        {
            if (!ChartNumbers.TryFloat(head[0], out header.totalPlayTime)
                || !ChartNumbers.TryFloat(head[1], out header.noteCountTime)
                || !ChartNumbers.TryFloat(head[2], out header.noteSpriteStartTime)
                || !ChartNumbers.TryInt(head[3], out header.totalNumberJoint)
                || !ChartNumbers.TryInt(head[4], out header.totalNumberNote))
            {
                error = "header field is not a number";
                return false;
            }
            if (ChartLimits.HeaderProblem(header) is { } problem) { error = problem; return false; }
        }

        if (sections.Length < 2) { error = "joint section missing"; return false; }
        // An empty section still splits into one empty string, which fails as joint 1, so a chart
        // needs at least one joint.
        var joints = sections[1].Trim().Split('|');
        if (joints.Length > ChartLimits.MaxJoints) { error = $"{joints.Length} joints, more than {ChartLimits.MaxJoints}"; return false; }
        header.jointTickTime = new float[joints.Length];
        for (var i = 0; i < joints.Length; i++)
        {
            if (!ChartNumbers.TryFloat(joints[i], out header.jointTickTime[i]))
            {
                error = $"joint {i + 1} is not a number";
                return false;
            }
            if (!ChartLimits.IsTime(header.jointTickTime[i]))
            {
                error = $"joint {i + 1} at {header.jointTickTime[i]} s is outside 0 to {ChartLimits.MaxSeconds} s";
                return false;
            }
        }

        if (sections.Length < 3) { error = "note section missing"; return false; }
        // The outer Trim drops blank lines at the ends, but a blank line between notes has too few
        // fields and fails the chart. A carriage return left at a line's end does no harm, because
        // ChartNumbers trims each field.
        var lines = sections[2].Trim().Split('\n');
        if (lines.Length > ChartLimits.MaxNotes) { error = $"{lines.Length} note lines, more than {ChartLimits.MaxNotes}"; return false; }
        var tracks = piano ? PianoTracks : DrumTracks;
        for (var i = 0; i < lines.Length; i++)
        {
            var note = piano ? PianoNote(lines[i], header.noteCountTime, out error) : DrumNote(lines[i], out error);
            if (note == null)
            {
                error = $"note line {i + 1}: {error}";
                return false;
            }
            // A wrong track number drops just this note, while a malformed line fails the chart.
            // An empty key field reads as 0, so "|1.5|0" is skipped here.
            if (note.noteNo < 1 || note.noteNo > tracks)
            {
                log.Warning($"chart note line {i + 1} skipped: track {note.noteNo} is outside 1 to {tracks}");
                continue;
            }
            notes.Add(note);
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Reads one piano line; null with the reason in error when it cannot be used. The track number
    /// is left for TryParse to check.
    /// </summary>
    static NoteClass? PianoNote(string line, float noteCountTime, out string error)
    {
        var f = line.Split('|');
        if (f.Length < 3) { error = "expected key|time|length"; return null; }
        var note = new NoteClass();
        // Stays 0 when the line has no fourth field, and an empty fourth field also reads as 0.
        var lr = 0;
        if (!ChartNumbers.TryIntOrZero(f[0], out note.noteNo)
            || !ChartNumbers.TryFloatOrZero(f[1], out note.noteTime)
            || !ChartNumbers.TryFloatOrZero(f[2], out note.longNoteTime)
            || (f.Length > 3 && !ChartNumbers.TryIntOrZero(f[3], out lr)))
        {
            error = "field is not a number";
            return null;
        }
        note.noteLR = lr;
        if (!ChartLimits.IsTime(note.noteTime) || !ChartLimits.IsTime(note.longNoteTime))
        {
            error = $"time {note.noteTime} s or length {note.longNoteTime} s is outside 0 to {ChartLimits.MaxSeconds} s";
            return null;
        }
        if (note.longNoteTime != 0f)
        {
            // every tick of a held note is scored and shown: a tiny tick would count ticks without end
            if (!(noteCountTime >= ChartLimits.MinTickSeconds) || noteCountTime > ChartLimits.MaxSeconds)
            {
                error = $"held note but the tick length {noteCountTime} s is outside {ChartLimits.MinTickSeconds} to {ChartLimits.MaxSeconds} s";
                return null;
            }
            // Rounded up, so a last partial tick counts: length 1 s with tick 0.3 s gives 3.33,
            // hence 4. The limits checked above keep the result near 360,000 at most (7200 /
            // 0.02), well inside an int.
            var ticks = note.longNoteTime / noteCountTime;
            note.longNoteCount = (int)MathF.Ceiling(ticks);
        }
        error = "";
        return note;
    }

    /// <summary>
    /// Reads one drum line. Fields after the second are ignored, and longNoteTime and longNoteCount
    /// are not set here.
    /// </summary>
    static NoteClass? DrumNote(string line, out string error)
    {
        var f = line.Split('|');
        if (f.Length < 2) { error = "expected pad|time"; return null; }
        var note = new NoteClass();
        if (!ChartNumbers.TryIntOrZero(f[0], out note.noteNo) || !ChartNumbers.TryFloatOrZero(f[1], out note.noteTime))
        {
            error = "field is not a number";
            return null;
        }
        if (!ChartLimits.IsTime(note.noteTime))
        {
            error = $"time {note.noteTime} s is outside 0 to {ChartLimits.MaxSeconds} s";
            return null;
        }
        error = "";
        return note;
    }

    /// <summary>Per track 1..<paramref name="trackCount"/> (element n - 1) the notes of that track, in the order given.</summary>
    public static NoteClass[][] BuildTracks(NoteClass[] sorted, int trackCount)
    {
        // The first pass counts notes per track so each array gets its exact size; the second
        // fills them. Notes on tracks 3, 1, 3 with three tracks give sizes 1, 0, 2. Both passes
        // must use the same range test, or the arrays would overflow or keep null gaps.
        var counts = new int[trackCount];
        foreach (var n in sorted)
            if (n.noteNo >= 1 && n.noteNo <= trackCount) counts[n.noteNo - 1]++;

        var tracks = new NoteClass[trackCount][];
        for (var i = 0; i < trackCount; i++) tracks[i] = new NoteClass[counts[i]];

        var next = new int[trackCount];
        foreach (var n in sorted)
        {
            if (n.noteNo < 1 || n.noteNo > trackCount) continue;
            var t = n.noteNo - 1;
            // next[t] is the track's next free slot. Notes go in as they come, so time-sorted
            // input gives time-sorted tracks; the arrays hold the same note objects as the input.
            tracks[t][next[t]++] = n;
        }
        return tracks;
    }
}
