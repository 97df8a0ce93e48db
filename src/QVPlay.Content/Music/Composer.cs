/*
 * Generates a complete Composition from a SongPlan, with times in beats from the first bar.
 * Compose fixes the bar count, the sections and one chord per bar first, because the melody,
 * accompaniment and drums are all laid over them. AddPhrase and AddAccompaniment append to lists
 * that Compose owns, while Drums and Lyrics return their own; Lyrics runs last and takes its
 * timing from the finished melody. One random generator is passed through the steps, so the order
 * of the calls is part of the result.
 */
namespace QVPlay.Content.Music;

/// <summary>
/// Writes an original song from a plan: a form of 8-bar sections, a chord progression per section,
/// a melody built from a repeated and varied 2-bar motif, a left-hand pattern and a drum groove.
/// </summary>
public static class Composer
{
    /// <summary>
    /// Note lengths in beats for one bar. Each row must add up to 4 (to 3 in Cells3), since
    /// AddPhrase finds the bar line by summing them; the Endings tables, which replace a whole bar,
    /// follow the same rule.
    /// </summary>
    static readonly double[][] Cells4 =
    [
        [1, 1, 1, 1], [2, 1, 1], [1, 1, 2], [0.5, 0.5, 1, 1, 1], [1.5, 0.5, 1, 1], [2, 2],
        [1, 0.5, 0.5, 2], [0.5, 0.5, 0.5, 0.5, 2], [1, 1, 0.5, 0.5, 1],
    ];
    static readonly double[][] Cells3 = [[1, 1, 1], [2, 1], [1, 2], [0.5, 0.5, 1, 1], [1.5, 0.5, 1]];
    static readonly double[][] Endings4 = [[2, 2], [4], [1, 1, 2], [3, 1]];
    static readonly double[][] Endings3 = [[3], [2, 1], [1, 2]];

    public static Composition Compose(SongPlan plan)
    {
        // All random choices draw from this one generator, so adding, removing or moving a draw
        // changes the choices that come after it.
        var rng = Rng.From(plan.Seed);
        int bpb = plan.BeatsPerBar;
        double barSeconds = 60.0 * bpb / plan.Bpm;
        // Rounds to a multiple of 4 bars, at least 8. At 120 bpm in 4/4 a bar lasts 2 seconds, so
        // a 50-second target is 25 bars, 25 / 4 rounds to 6, and the song gets 24.
        int bars = Math.Max(8, (int)Math.Round(plan.TargetSeconds / barSeconds / 4) * 4);

        // form: intro-less sections of 8 bars, A and B alternate with a returning A
        var sectionKinds = new List<char>();
        // The sections run A B B A and repeat. When the bar count is not a multiple of 8, the last
        // section is only 4 bars long.
        for (int i = 0; i * 8 < bars; i++) sectionKinds.Add(i % 4 == 2 ? 'B' : i % 4 == 3 ? 'A' : i % 2 == 0 ? 'A' : 'B');
        var progressions = plan.Minor ? Harmony.MinorProgressions : Harmony.MajorProgressions;
        var progA = rng.Pick(progressions);
        var progB = rng.Pick(progressions);
        var motifA = MakeMotif(rng, plan);
        var motifB = MakeMotif(rng, plan);

        var chords = new int[bars];
        for (int b = 0; b < bars; b++)
        {
            var prog = sectionKinds[b / 8] == 'A' ? progA : progB;
            // A progression is read as a loop of four bars, so it is played twice in a full
            // section.
            chords[b] = prog[b % 4];
            if (b == bars - 1) chords[b] = 0; // end at home
        }

        var melody = new List<MusicNote>();
        for (int phrase = 0; phrase * 2 < bars; phrase++)
        {
            int bar = phrase * 2;
            var motif = sectionKinds[bar / 8] == 'A' ? motifA : motifB;
            bool last = bar + 2 >= bars;
            bool phraseEnd = (phrase % 2 == 1) || last;
            // Within each group of four phrases the third starts two scale steps higher and the
            // fourth one step lower, so the repeated motif does not begin at the same height each
            // time.
            int shift = phrase % 4 == 2 ? 2 : phrase % 4 == 3 ? -1 : 0;
            AddPhrase(melody, rng, plan, motif, bar, chords, shift, phraseEnd, last);
        }

        var harmony = new List<MusicNote>();
        var accomp = new List<MusicNote>();
        for (int b = 0; b < bars; b++)
        {
            var triad = Harmony.Triad(chords[b]);
            // Each chord tone is held for the whole bar.
            foreach (int d in triad) harmony.Add(new(b * bpb, bpb, Harmony.Pitch(plan.Root, plan.Minor, d), 50, true));
            AddAccompaniment(accomp, plan, b, chords[b], b == bars - 1);
        }

        var drums = Drums(rng, plan, bars, sectionKinds);
        var lyrics = Lyrics(rng, melody, bars, bpb);
        // BarLines and TempoChanges keep their defaults: every bar has the same length and the
        // tempo never changes.
        return new Composition
        {
            Bpm = plan.Bpm,
            BeatsPerBar = bpb,
            Bars = bars,
            StartSeconds = 1.0 + barSeconds,
            Melody = melody,
            Accompaniment = accomp,
            Harmony = harmony,
            Drums = drums,
            Lyrics = lyrics,
        };
    }

    /// <summary>A motif: two bars of rhythm with a contour of scale steps.</summary>
    sealed record Motif(double[] Rhythm, int[] Steps);

    static Motif MakeMotif(Rng rng, SongPlan plan)
    {
        var cells = plan.BeatsPerBar == 3 ? Cells3 : Cells4;
        var rhythm = new List<double>();
        for (int bar = 0; bar < 2; bar++)
        {
            // quiet songs prefer the cells without eighths
            double[] cell;
            // A cell with a note shorter than a beat is kept only with chance Busyness, otherwise
            // another is drawn. Cells of whole beats pass at once, and both tables need some, or a
            // Busyness of 0 would loop forever.
            do cell = rng.Pick(cells);
            while (cell.Any(d => d < 1) && !rng.Chance(plan.Busyness));
            rhythm.AddRange(cell);
        }
        var steps = new int[rhythm.Count];
        // Single steps up and down are listed twice, so they come up more often than leaps. The
        // nine values add up to 0, which keeps the contour from drifting one way on average.
        for (int i = 0; i < steps.Length; i++)
            steps[i] = rng.Pick(new[] { -2, -1, -1, 0, 1, 1, 2, 3, -3 });
        return new Motif(rhythm.ToArray(), steps);
    }

    /// <summary>
    /// Lays the motif over two bars from the given bar, moving a running scale degree by the
    /// motif's steps and bending it towards the chords. Rhythm and contour come from the motif, so
    /// phrases sharing it stay recognisable.
    /// </summary>
    static void AddPhrase(List<MusicNote> melody, Rng rng, SongPlan plan, Motif motif, int bar, int[] chords, int shift, bool phraseEnd, bool last)
    {
        int bpb = plan.BeatsPerBar;
        var rhythm = motif.Rhythm.ToList();
        if (phraseEnd)
        {
            // the second bar of a phrase ends on a longer note
            double firstBar = 0; int cut = 0;
            while (cut < rhythm.Count && firstBar < bpb) firstBar += rhythm[cut++];
            // Here cut is the number of notes that fill the first bar: for 1.5, 0.5, 1, 1, 2, 2 in
            // 4/4 it is 4, and the final 2, 2 give way to a drawn ending.
            rhythm = rhythm.Take(cut).Concat(rng.Pick(bpb == 3 ? Endings3 : Endings4)).ToList();
        }
        int degree = 7 + shift; // start around the tonic an octave above the root
        double beat = bar * bpb;
        for (int i = 0; i < rhythm.Count; i++)
        {
            int b = Math.Min(chords.Length - 1, (int)(beat / bpb));
            // An ending can have more notes than the bar it replaced, so the index wraps: with 4
            // steps and 5 notes, the fifth note reuses the first step.
            degree += motif.Steps[i % motif.Steps.Length];
            // Strong beats are the first of the bar and, in 4/4, also the third. Only there is the
            // note pulled to a chord tone; the others may pass between.
            bool strong = Math.Abs(beat % 1) < 1e-9 && ((int)beat % bpb == 0 || (bpb == 4 && (int)beat % bpb == 2));
            if (strong) degree = Harmony.NearestChordTone(degree, chords[b]);
            // The clamped value is carried on, so later steps continue from the limit and the tune
            // stays between degrees 3 and 12.
            degree = Math.Clamp(degree, 3, 12);
            bool finalNote = last && i == rhythm.Count - 1;
            // Degree 7 is the tonic, which agrees with chord 0 that Compose sets in the final bar.
            if (finalNote) degree = 7;
            // a rest now and then lets the tune breathe (never on the first or last note)
            bool rest = i > 0 && !finalNote && rhythm[i] <= 1 && rng.Chance(0.08);
            if (!rest)
                melody.Add(new(beat, rhythm[i], Harmony.Pitch(plan.Root, plan.Minor, degree), strong ? 100 : 85, false));
            // The beat advances for a rest too, leaving a gap without moving the notes after it.
            beat += rhythm[i];
        }
    }

    /// <summary>
    /// Writes one bar of left hand in the plan's style. P maps a scale degree to a pitch from a
    /// root one octave below the plan's, and adding 7 degrees lifts a chord tone by an octave,
    /// clear of the bass.
    /// </summary>
    static void AddAccompaniment(List<MusicNote> notes, SongPlan plan, int bar, int chord, bool last)
    {
        int bpb = plan.BeatsPerBar;
        double start = bar * bpb;
        int root = plan.Root - 12;
        int P(int d) => Harmony.Pitch(root, plan.Minor, d);
        // High chords take their bass an octave lower: chord 5 becomes degree -2, while chord 4
        // stays at 4.
        int bass = P(chord > 4 ? chord - 7 : chord);
        var t = Harmony.Triad(chord);
        // The closing bar ignores the style and holds bass and chord for its full length.
        if (last)
        {
            notes.Add(new(start, bpb, bass, 80, true));
            foreach (int d in t) notes.Add(new(start, bpb, P(d + 7), 65, true));
            return;
        }
        switch (plan.Accompaniment)
        {
            case AccompanimentStyle.BlockChords:
                notes.Add(new(start, bpb, bass, 80, true));
                for (int k = 1; k < bpb; k++)
                    foreach (int d in t) notes.Add(new(start + k, 0.9, P(d + 7), 60, true));
                break;
            case AccompanimentStyle.Alberti:
                // Eighth notes cycling through first, third, second and third chord tone; a 3-beat
                // bar has six of them and stops halfway through the second cycle.
                int[] order = [t[0], t[2], t[1], t[2]];
                for (int k = 0; k < bpb * 2; k++) notes.Add(new(start + k * 0.5, 0.5, P(order[k % 4]), k == 0 ? 75 : 60, true));
                break;
            case AccompanimentStyle.BrokenChords:
                notes.Add(new(start, bpb, bass, 80, true));
                // The beats after the bass take chord tones 1, 2 and then 0 of the triad, one at a
                // time.
                for (int k = 1; k < bpb; k++) notes.Add(new(start + k, 1, P(t[k % 3] + 7), 62, true));
                break;
            case AccompanimentStyle.Waltz:
                notes.Add(new(start, 1, bass, 80, true));
                for (int k = 1; k < bpb; k++)
                    foreach (int d in t.Skip(1)) notes.Add(new(start + k, 0.9, P(d + 7), 58, true));
                break;
            default: // stride: bass on the odd beats, chord on the even ones
                // The bass alternates between the chord's bass note on the first beat and the
                // triad's last tone on the third.
                for (int k = 0; k < bpb; k++)
                    if (k % 2 == 0) notes.Add(new(start + k, 1, k == 0 ? bass : P(t[2]), 78, true));
                    else foreach (int d in t) notes.Add(new(start + k, 0.8, P(d + 7), 60, true));
                break;
        }
    }

    /// <summary>
    /// Builds the groove bar by bar, adding a crash at section starts and tom fills at section
    /// ends. Rules may place the same pad on the same beat; the return keeps the hit added first,
    /// comparing beats to 1/96, and sorts the rest.
    /// </summary>
    static List<DrumHit> Drums(Rng rng, SongPlan plan, int bars, List<char> sections)
    {
        var hits = new List<DrumHit>();
        int bpb = plan.BeatsPerBar;
        for (int b = 0; b < bars; b++)
        {
            double s = b * bpb;
            bool sectionStart = b % 8 == 0;
            // The eighth bar of a section gets a fill, but not the final bar of the song, which is
            // only a crash and a kick.
            bool fillBar = b % 8 == 7 && b != bars - 1;
            bool sectionB = sections[b / 8] == 'B';
            if (b == bars - 1)
            {
                hits.Add(new(s, 1, 110)); hits.Add(new(s, 5, 110));
                continue;
            }
            if (sectionStart) hits.Add(new(s, 1, 110));
            // Sections of kind B move from hi-hat to ride, except in a ballad.
            int cymbal = sectionB && plan.Groove != Groove.Ballad ? 9 : 2;
            switch (plan.Groove)
            {
                case Groove.Waltz:
                    hits.Add(new(s, 5, 100));
                    hits.Add(new(s + 1, 4, 80)); hits.Add(new(s + 2, 4, 80));
                    for (int k = 0; k < bpb; k++) hits.Add(new(s + k, cymbal, 60));
                    break;
                case Groove.Ballad:
                    hits.Add(new(s, 5, 100)); hits.Add(new(s + 2, 4, 85));
                    if (rng.Chance(0.4)) hits.Add(new(s + 2.5, 5, 80));
                    for (int k = 0; k < bpb; k++) hits.Add(new(s + k, cymbal, 55));
                    break;
                case Groove.Shuffle:
                    for (int k = 0; k < bpb; k++)
                    {
                        // The second cymbal hit falls two thirds into the beat, which gives the
                        // swung triplet feel.
                        hits.Add(new(s + k, cymbal, 65)); hits.Add(new(s + k + 2.0 / 3, cymbal, 50));
                        hits.Add(new(s + k, k % 2 == 0 ? 5 : 4, k % 2 == 0 ? 100 : 90));
                    }
                    break;
                case Groove.Dance:
                    for (int k = 0; k < bpb; k++)
                    {
                        hits.Add(new(s + k, 5, 105));
                        // The off-beat cymbal is the open hi-hat after the second and fourth beats
                        // and the closed one otherwise.
                        hits.Add(new(s + k + 0.5, k % 2 == 1 ? 3 : 2, 65));
                        if (k % 2 == 1) hits.Add(new(s + k, 4, 95));
                    }
                    break;
                default: // rock and pop
                    hits.Add(new(s, 5, 105)); hits.Add(new(s + 2, 5, 100));
                    if (plan.Groove == Groove.Pop && rng.Chance(0.5)) hits.Add(new(s + 2.5, 5, 85));
                    if (plan.Groove == Groove.Rock && rng.Chance(0.35)) hits.Add(new(s + 1.5, 5, 85));
                    hits.Add(new(s + 1, 4, 95)); hits.Add(new(s + 3, 4, 95));
                    for (int k = 0; k < bpb * 2; k++) hits.Add(new(s + k * 0.5, cymbal, k % 2 == 0 ? 65 : 50));
                    break;
            }
            // Everything but the kick is cleared from the last beat on, so the groove does not
            // clash with the toms. In a 4/4 bar starting at beat 28 the toms fall on 31, 31.25,
            // 31.5 and 31.75.
            if (fillBar)
            {
                // last beat of a section: a tom run down the kit
                hits.RemoveAll(h => h.Beat >= s + bpb - 1 && h.Track is not 5);
                double f = s + bpb - 1;
                int[] toms = [6, 6, 7, 8];
                for (int k = 0; k < 4; k++) hits.Add(new(f + k * 0.25, toms[k], 90));
            }
        }
        // drop exact duplicates that two rules can give
        return hits.DistinctBy(h => (Math.Round(h.Beat * 96), h.Track)).OrderBy(h => h.Beat).ThenBy(h => h.Track).ToList();
    }

    static readonly string[] Words =
    [
        "sun", "rise", "light", "sky", "blue", "sing", "with", "me", "run", "far", "home", "dream", "star", "shine",
        "hold", "on", "heart", "free", "rain", "falls", "soft", "day", "new", "song", "all", "night", "long", "we",
        "go", "high", "fly", "away", "stay", "here", "warm", "glow", "dance", "slow", "time", "flows",
    ];

    /// <summary>One lyric line per two bars, words laid on the melody notes of that phrase.</summary>
    static List<Syllable> Lyrics(Rng rng, List<MusicNote> melody, int bars, int bpb)
    {
        var lines = new List<Syllable>();
        for (int bar = 0; bar < bars; bar += 2)
        {
            // The end of the range is excluded, so a note on the boundary belongs to the next line
            // only.
            var notes = melody.Where(n => n.Beat >= bar * bpb && n.Beat < (bar + 2) * bpb).ToList();
            if (notes.Count == 0) continue;
            // One word for every two notes, within 2 to 6: nine notes give 4 words. The minimum
            // also guarantees that text[0] below exists.
            int words = Math.Clamp(notes.Count / 2, 2, 6);
            var text = string.Join(" ", Enumerable.Range(0, words).Select(_ => rng.Pick(Words)));
            lines.Add(new(notes[0].Beat, char.ToUpperInvariant(text[0]) + text[1..]));
        }
        return lines;
    }
}
