namespace QVPlay.Content.Engraving;

/// <summary>
/// Places one page of a score: noteheads on staff positions with the accidentals the key and the bar call for, stems
/// away from the staff's far side, beams over the eighths and shorter of one beat, bar lines at the slots' ends.
/// </summary>
public static class PageLayouter
{
    public static int PageCount(Score score, int barsPerPage) => (score.Bars.Count + barsPerPage - 1) / barsPerPage;

    public static PageLayout Lay(Score score, PageGeometry g, int page)
    {
        var slots = new List<LaidSlot>();
        var chords = new List<LaidChord>();
        var beams = new List<IReadOnlyList<LaidChord>>();
        var barLines = new List<LaidBarLine>();
        for (int slot = 0; slot < g.BarsPerPage; slot++)
        {
            int b = page * g.BarsPerPage + slot;
            if (b >= score.Bars.Count) break;
            var bar = score.Bars[b];
            slots.Add(new LaidSlot(slot, bar.Number, bar.Units, b == 0 || score.Bars[b - 1].Units != bar.Units));
            for (int staff = 0; staff < score.Staves.Count; staff++)
            {
                var laid = LayBar(score, g, staff, slot, bar);
                Beam(laid, beams, score.Staves[staff]);
                chords.AddRange(laid);
                barLines.Add(new LaidBarLine(staff, g.SlotRight(slot), b == score.Bars.Count - 1));
            }
        }
        for (int staff = 0; staff < score.Staves.Count; staff++)
        {
            var line = chords.Where(c => c.Staff == staff).ToList();
            for (int i = 0; i + 1 < line.Count; i++) line[i].Next = line[i + 1];
        }
        return new PageLayout(g, score.Key, score.Staves, slots, chords, beams, barLines);
    }

    static List<LaidChord> LayBar(Score score, PageGeometry g, int staff, int slot, ScoreBar bar)
    {
        var kind = score.Staves[staff];
        var alters = new Dictionary<int, int>();
        float left = g.NoteLeft(slot), right = g.NoteRight(slot);
        var laid = new List<LaidChord>();
        foreach (var chord in bar.Staves[staff])
        {
            float x = chord.IsRest && chord.Units == bar.Units ? (left + right) / 2 : left + (right - left) * chord.Start / bar.Units;
            var heads = chord.Notes.Select(n => Head(score.Key, kind, n, alters)).OrderBy(h => h.Position).ToList();
            laid.Add(new LaidChord(bar.Number, staff, slot, x, chord, heads));
        }
        return laid;
    }

    static LaidHead Head(ScoreKey key, StaffKind kind, ScoreNote note, Dictionary<int, int> alters)
    {
        if (kind == StaffKind.Percussion)
        {
            var (position, cross) = Pad(note.Key);
            return new LaidHead(note.Key, position, Accidental.None, cross, note.TiedFromPrevious);
        }
        var (step, octave, alter) = key.Spell(note.Key);
        int diatonic = octave * 7 + step;
        int current = alters.TryGetValue(diatonic, out var a) ? a : key.AlterOf(step);
        alters[diatonic] = alter;
        var accidental = note.TiedFromPrevious || alter == current ? Accidental.None
            : alter switch { > 0 => Accidental.Sharp, < 0 => Accidental.Flat, _ => Accidental.Natural };
        // E4 is the treble staff's bottom line, G2 the bass staff's
        return new LaidHead(note.Key, diatonic - (kind == StaffKind.Treble ? 30 : 18), accidental, false, note.TiedFromPrevious);
    }

    /// <summary>Where each pad is written on the percussion staff; hi-hats and cymbals take x noteheads.</summary>
    public static (int Position, bool Cross) Pad(int pad) => pad switch
    {
        1 => (10, true),  // crash, on the ledger line above
        2 or 3 => (9, true), // hi-hat, above the staff
        4 => (5, false),  // snare
        5 => (1, false),  // kick
        6 => (7, false),  // high tom
        7 => (6, false),  // middle tom
        8 => (3, false),  // floor tom
        _ => (8, true),   // ride, on the top line
    };

    /// <summary>Groups the beamable chords of each beat, then turns the stems and sets seconds beside each other.</summary>
    static void Beam(List<LaidChord> bar, List<IReadOnlyList<LaidChord>> beams, StaffKind kind)
    {
        var group = new List<LaidChord>();
        void Close()
        {
            if (group.Count >= 2)
            {
                foreach (var c in group) c.Beam = beams.Count;
                beams.Add(group.ToList());
            }
            group.Clear();
        }
        foreach (var c in bar)
        {
            bool beamable = !c.Chord.IsRest && NoteValues.Beams(c.Chord.Units) > 0;
            if (!beamable || (group.Count > 0 && group[0].Chord.Start / NoteValues.Beat != c.Chord.Start / NoteValues.Beat)) Close();
            if (beamable) group.Add(c);
        }
        Close();
        foreach (var c in bar.Where(c => !c.IsRestChord()))
        {
            var members = c.Beam >= 0 ? beams[c.Beam] : [c];
            c.StemUp = kind == StaffKind.Percussion || members.SelectMany(m => m.Heads).Average(h => h.Position - 4.0) <= 0;
            Displace(c);
        }
    }

    static bool IsRestChord(this LaidChord c) => c.Chord.IsRest;

    static void Displace(LaidChord c)
    {
        var order = c.StemUp ? c.Heads : c.Heads.Reverse();
        LaidHead? previous = null;
        foreach (var h in order)
        {
            h.Displaced = previous is not null && !previous.Displaced && Math.Abs(h.Position - previous.Position) == 1;
            previous = h;
        }
    }
}
