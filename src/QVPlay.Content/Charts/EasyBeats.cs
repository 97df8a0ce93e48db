using QVPlay.Content.Music;

namespace QVPlay.Content.Charts;

/// <summary>
/// The melody of the easy right-hand level: the notes on a beat. A recorded file plays around the beat, so "on"
/// allows a sixteenth of a beat or 30 ms, whichever is smaller, and chart times stay where the notes sound.
/// </summary>
public static class EasyBeats
{
    /// <summary>Below this share of the hand's notes, beats with no note on them take their first note.</summary>
    public const double MinimumShare = 0.25;

    const double MostBeats = 1.0 / 16, MostSeconds = 0.030;

    /// <summary>How far from a beat a note may start and still be on it.</summary>
    public static double Tolerance(Composition song, double beat)
    {
        double secondsPerBeat = song.Seconds(Math.Floor(beat), 1);
        return Math.Min(MostBeats, MostSeconds / secondsPerBeat);
    }

    public static bool IsOnBeat(Composition song, double beat) => IsOn(song, beat, 1);

    /// <summary>On a beat, or on a half beat (<paramref name="perBeat"/> 2), with the same tolerance.</summary>
    public static bool IsOn(Composition song, double beat, int perBeat) =>
        Math.Abs(beat * perBeat - Math.Round(beat * perBeat)) <= Tolerance(song, beat) * perBeat + 1e-9;

    /// <summary>The beat a note stands for: the one it is on, else the one it is played in.</summary>
    public static double Slot(Composition song, double beat) => IsOnBeat(song, beat) ? Math.Round(beat) : Math.Floor(beat);

    /// <summary>Every note (chords whole) on a beat, topped up to <see cref="MinimumShare"/> where the music allows.</summary>
    public static IEnumerable<MusicNote> Of(Composition song, IReadOnlyList<MusicNote> melody)
    {
        var onsets = melody.GroupBy(n => Math.Round(n.Beat, 6)).OrderBy(g => g.Key).ToList();
        var kept = onsets.Where(o => IsOnBeat(song, o.Key)).ToList();
        if (kept.Count < MinimumShare * onsets.Count)
        {
            var taken = kept.Select(o => Slot(song, o.Key)).ToHashSet();
            var firsts = onsets.Where(o => !IsOnBeat(song, o.Key)).GroupBy(o => Math.Floor(o.Key)).Where(b => !taken.Contains(b.Key)).Select(b => b.First());
            kept = kept.Concat(firsts).OrderBy(o => o.Key).ToList();
        }
        return kept.SelectMany(o => o);
    }
}
