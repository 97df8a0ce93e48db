using QVPlay.Content.Charts;
using QVPlay.Content.Music;

namespace QVPlay.Content.Engraving;

/// <summary>
/// Turns a chart back into written music: note times into beats of the song's bars, quantised per beat to sixteenths
/// or triplet eighths, notes struck together into chords, lengths up to the next chord of the staff (or the note's own
/// end when it is known), bars filled with rests, and values past a bar line or a beat tied.
/// </summary>
public static class ScoreWriter
{
    const int Unit = NoteValues.Beat;

    sealed record Placed(int Staff, int Start, int? End, int Key);

    public static Score Write(Composition song, Chart chart, bool piano)
    {
        var barStarts = Enumerable.Range(0, song.Bars + 1).Select(b => (int)Math.Round(song.BarStart(b) * Unit)).ToArray();
        var lengths = KnownLengths(song, piano);
        var raw = chart.Notes.Select(n =>
        {
            double beat = BeatOf(song, n.Time);
            int key = piano ? n.Track + 20 : n.Track;
            double? beats = lengths.TryGetValue((key, (long)Math.Round(beat * 96)), out var b) ? b
                : n.Length > 0 ? BeatOf(song, n.Time + n.Length) - beat : null;
            return (Staff: piano ? n.Hand : 0, Beat: beat, Beats: beats, Key: key);
        }).Where(n => n.Beat > -1e-6 && n.Beat < song.BarStart(song.Bars) - 1e-6).ToList();

        var grids = Grids(raw.Select(n => (n.Staff, n.Beat * Unit)), barStarts);
        var placed = raw.Select(n => new Placed(n.Staff, Snap(n.Staff, n.Beat * Unit, barStarts, grids),
            n.Beats is double len ? Snap(n.Staff, (n.Beat + len) * Unit, barStarts, grids) : null, n.Key)).ToList();

        int staves = piano ? 2 : 1;
        var perBar = Enumerable.Range(0, song.Bars).Select(_ => Enumerable.Range(0, staves).Select(_ => new List<ScoreChord>()).ToArray()).ToArray();
        for (int staff = 0; staff < staves; staff++)
            Fill(staff, placed.Where(p => p.Staff == staff).ToList(), barStarts, grids, perBar, piano);

        var key = piano ? ScoreKey.Detect(raw.Select(n => (n.Key, n.Beats ?? 1))) : new ScoreKey(0);
        var bars = perBar.Select((s, i) => new ScoreBar(i + 1, barStarts[i + 1] - barStarts[i], s)).ToList();
        return new Score(key, piano ? [StaffKind.Treble, StaffKind.Bass] : [StaffKind.Percussion], bars);
    }

    /// <summary>Written lengths of the song's notes in beats, by key and onset; the chart only keeps the long ones.</summary>
    static Dictionary<(int, long), double> KnownLengths(Composition song, bool piano)
    {
        var map = new Dictionary<(int, long), double>();
        if (!piano) return map;
        foreach (var n in song.Melody.Concat(song.Accompaniment)) map.TryAdd((n.Midi, (long)Math.Round(n.Beat * 96)), n.Beats);
        return map;
    }

    /// <summary>The beat a chart time falls on: the song's tempo map read backwards.</summary>
    static double BeatOf(Composition song, double seconds)
    {
        double lo = -song.BeatsPerBar - 1, hi = song.BarStart(song.Bars) + 1;
        for (int i = 0; i < 60; i++)
        {
            double mid = (lo + hi) / 2;
            if (song.ToSeconds(mid) < seconds) lo = mid; else hi = mid;
        }
        double beat = (lo + hi) / 2;
        double round = Math.Round(beat * 96) / 96;
        return Math.Abs(round - beat) < 1e-6 ? round : beat;
    }

    static int BarOf(int[] barStarts, double units)
    {
        int bar = Array.BinarySearch(barStarts, (int)Math.Floor(units + 1e-6));
        if (bar < 0) bar = ~bar - 1;
        return Math.Clamp(bar, 0, barStarts.Length - 2);
    }

    /// <summary>
    /// The grid of each beat of each staff: triplet eighths where the onsets sit clearly nearer that grid, else
    /// sixteenths (a beat cut short by its bar always counts in sixteenths).
    /// </summary>
    static Dictionary<(int Staff, int Bar, int Beat), int> Grids(IEnumerable<(int Staff, double Units)> onsets, int[] barStarts)
    {
        var error = new Dictionary<(int, int, int), (double Sixteenth, double Triplet, int Count)>();
        foreach (var (staff, units) in onsets)
        {
            int bar = BarOf(barStarts, units + 1.5);
            double r = units - barStarts[bar];
            int beat = (int)Math.Floor((r + 1.5) / Unit);
            double local = r - beat * Unit;
            var e = error.GetValueOrDefault((staff, bar, beat));
            error[(staff, bar, beat)] = (e.Sixteenth + Math.Abs(local - Math.Round(local / 3) * 3),
                e.Triplet + Math.Abs(local - Math.Round(local / 4) * 4), e.Count + 1);
        }
        var grids = new Dictionary<(int, int, int), int>();
        foreach (var (k, e) in error)
        {
            int barUnits = barStarts[k.Item2 + 1] - barStarts[k.Item2];
            bool whole = (k.Item3 + 1) * Unit <= barUnits;
            grids[k] = whole && e.Triplet + 0.25 * e.Count < e.Sixteenth ? NoteValues.TripletEighth : NoteValues.Sixteenth;
        }
        return grids;
    }

    static int GridOf(Dictionary<(int, int, int), int> grids, int staff, int bar, int beat) =>
        grids.GetValueOrDefault((staff, bar, beat), NoteValues.Sixteenth);

    /// <summary>A position in units from beat 0, put on the grid of the beat it falls in.</summary>
    static int Snap(int staff, double units, int[] barStarts, Dictionary<(int, int, int), int> grids)
    {
        int bar = BarOf(barStarts, units + 1.5);
        double r = units - barStarts[bar];
        int beat = Math.Max(0, (int)Math.Floor((r + 1.5) / Unit));
        int grid = GridOf(grids, staff, bar, beat);
        int snapped = beat * Unit + (int)Math.Round((r - beat * Unit) / grid) * grid;
        return barStarts[bar] + Math.Clamp(snapped, 0, barStarts[bar + 1] - barStarts[bar]);
    }

    static void Fill(int staff, List<Placed> notes, int[] barStarts, Dictionary<(int, int, int), int> grids, List<ScoreChord>[][] perBar, bool piano)
    {
        var chords = notes.GroupBy(n => n.Start).OrderBy(g => g.Key).ToList();
        int songEnd = barStarts[^1];
        int at = barStarts[0];
        for (int i = 0; i < chords.Count; i++)
        {
            int start = chords[i].Key;
            if (start >= songEnd) break;
            int next = i + 1 < chords.Count ? Math.Min(chords[i + 1].Key, songEnd) : songEnd;
            int grid = GridOf(grids, staff, BarOf(barStarts, start), (start - barStarts[BarOf(barStarts, start)]) / Unit);
            // a struck note without a known length (a drum hit) is read as lasting to the next, a quarter at most
            int own = chords[i].Max(n => n.End ?? start + (piano ? next - start : NoteValues.Quarter));
            int end = Math.Min(next, Math.Max(own, start + grid));
            if (start > at) Emit(staff, at, start, [], barStarts, grids, perBar);
            Emit(staff, start, end, chords[i].Select(n => n.Key).Distinct().Order().ToList(), barStarts, grids, perBar);
            at = end;
        }
        if (at < songEnd) Emit(staff, at, songEnd, [], barStarts, grids, perBar);
    }

    /// <summary>Writes [start, end) bar by bar as tied values; a rest that fills its bar stays one whole-bar rest.</summary>
    static void Emit(int staff, int start, int end, List<int> keys, int[] barStarts, Dictionary<(int, int, int), int> grids, List<ScoreChord>[][] perBar)
    {
        bool first = true;
        for (int bar = BarOf(barStarts, start); bar < barStarts.Length - 1 && barStarts[bar] < end; bar++)
        {
            int from = Math.Max(start, barStarts[bar]) - barStarts[bar], to = Math.Min(end, barStarts[bar + 1]) - barStarts[bar];
            if (to <= from) continue;
            int barUnits = barStarts[bar + 1] - barStarts[bar];
            var pieces = keys.Count == 0 && from == 0 && to == barUnits ? [(0, barUnits)] : NoteValues.Split(from, to, beat => GridOf(grids, staff, bar, beat));
            for (int p = 0; p < pieces.Count; p++)
            {
                var (s, v) = pieces[p];
                bool last = p == pieces.Count - 1 && barStarts[bar + 1] >= end;
                var notes = keys.Select(k => new ScoreNote(k, !first)).ToList();
                bool triplet = v is NoteValues.TripletEighth or NoteValues.TripletQuarter;
                perBar[bar][staff].Add(new ScoreChord(s, v, notes, keys.Count > 0 && !last, triplet));
                first = false;
            }
        }
    }
}
