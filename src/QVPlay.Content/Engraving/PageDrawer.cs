/*
 * Paints one PageLayout onto a Skia canvas, measuring in staff spaces so that the same code serves
 * piano and drum pages. Draw is the way in: it lays down paper and staff lines, then clefs and
 * signatures, bar lines, beams, chords and triplet figures. Beams go before chords because Beam
 * works out where each beamed stem must end and leaves it in _tips, which Chord and Triplets read
 * back through Tip. Draw empties that table at its start, so one drawer can serve many pages in
 * turn but not two at once.
 */
using QVPlay.Content.Art;
using SkiaSharp;

namespace QVPlay.Content.Engraving;

/// <summary>Draws a laid-out page: staves, clefs, key and time signatures, notes, rests, beams, ties and bar lines.</summary>
public sealed class PageDrawer(MusicFont font)
{
    static readonly SKColor Paper = new(250, 248, 240), Ink = new(28, 28, 36), Faint = new(110, 110, 120);

    /// <summary>
    /// Both are in staff spaces: on a piano page (space 9) 31.5 and 23.4 pixels. MinStem is the
    /// shortest stem a beam may leave inside its group.
    /// </summary>
    const float StemLength = 3.5f, MinStem = 2.6f;

    public void Draw(SKCanvas c, PageLayout page)
    {
        var g = page.Geometry;
        float s = g.Space;
        _tips.Clear();
        using var paper = Png.Fill(Paper);
        c.DrawRect(0, 0, g.Width, g.Height, paper);
        using var ink = Png.Fill(Ink);
        using var line = Png.Stroke(Ink, 1);
        // The staff stops at the last bar present, so a two-bar page holding one bar ends at 330
        // of its 660 pixels.
        float end = page.Slots.Count == 0 ? 0 : g.SlotRight(page.Slots[^1].Slot);
        for (int staff = 0; staff < page.Staves.Count; staff++)
            for (int l = 0; l < 5; l++) c.DrawLine(2, g.Y(staff, l * 2), end, g.Y(staff, l * 2), line);
        using var thick = Png.Stroke(Ink, 1.6f);
        c.DrawLine(2, g.Y(0, 8), 2, g.Y(page.Staves.Count - 1, 0), thick);
        Prefix(c, page, ink);
        foreach (var slot in page.Slots)
        {
            // At the page's start the time signature must clear the key signature: with two sharps
            // on a piano page it stands at 36.1 + 17.1 + 3.6 = 56.8. Percussion counts no
            // accidentals because Prefix draws none there. Later slots have only their own
            // lead-in, so it goes half a space after the bar line.
            if (slot.ShowsMeter) Meter(c, page, slot, slot.Slot == 0 ? g.MeterLeft(page.Staves[0] == StaffKind.Percussion ? 0 : Math.Abs(page.Key.Fifths)) : g.SlotLeft(slot.Slot) + 0.5f * s);
            Png.CentredText(c, slot.Bar.ToString(System.Globalization.CultureInfo.InvariantCulture), g.SlotLeft(slot.Slot) + (slot.Slot == 0 ? 12 : 8),
                g.Y(0, 8) - 2.6f * s, 1.5f * s, 40, Faint, FontFiles.Bold);
        }
        foreach (var bar in page.BarLines)
        {
            float top = g.Y(bar.Staff, 8), bottom = g.Y(bar.Staff, 0);
            // The final bar line is a thin line at X - 6 and a 3 pixel block ending at X, so the
            // stroke at X itself is only the thin one.
            c.DrawLine(bar.X, top, bar.X, bottom, bar.Final ? line : thick);
            if (bar.Final)
            {
                using var heavy = Png.Fill(Ink);
                c.DrawRect(bar.X - 3, top, 3, bottom - top, heavy);
                c.DrawLine(bar.X - 6, top, bar.X - 6, bottom, line);
            }
        }
        foreach (var beam in page.Beams) Beam(c, page, beam, ink);
        foreach (var chord in page.Chords) Chord(c, page, chord, ink, line);
        Triplets(c, page);
    }

    void Prefix(SKCanvas c, PageLayout page, SKPaint ink)
    {
        var g = page.Geometry;
        float s = g.Space;
        for (int staff = 0; staff < page.Staves.Count; staff++)
        {
            var kind = page.Staves[staff];
            switch (kind)
            {
                // The G clef reaches 1.6 spaces above and below the four-space staff, the F clef
                // hangs from just above the top line, and the drum clef fills the two spaces
                // around the middle line.
                case StaffKind.Treble: font.Draw(c, MusicFont.GClef, 6, g.Y(staff, 8) - 1.6f * s, 7.2f * s, ink); break;
                case StaffKind.Bass: font.Draw(c, MusicFont.FClef, 6, g.Y(staff, 8) - 0.1f * s, 3.3f * s, ink); break;
                default: font.Draw(c, MusicFont.DrumClef, 10, g.Y(staff, 6), 2f * s, ink); break;
            }
            if (kind == StaffKind.Percussion) continue;
            float x = g.KeyLeft;
            foreach (var (step, alter) in page.Key.Signature)
            {
                // A note letter sits two positions lower on the bass staff than on the treble: F
                // sharp goes from 8 to 6.
                int position = SignaturePosition(step, alter) - (kind == StaffKind.Bass ? 2 : 0);
                AccidentalGlyph(c, g, staff, alter > 0 ? Accidental.Sharp : Accidental.Flat, x, position, ink);
                x += 0.95f * s;
            }
        }
    }

    /// <summary>Treble staff positions of the signature's sharps (F5 C5 G5 D5 A4 E5 B4) and flats (B4 E5 A4 D5 G4 C5 F4).</summary>
    static int SignaturePosition(int step, int alter) => alter > 0
        ? step switch { 3 => 8, 0 => 5, 4 => 9, 1 => 6, 5 => 3, 2 => 7, _ => 4 }
        : step switch { 6 => 4, 2 => 7, 5 => 3, 1 => 6, 4 => 2, 0 => 5, _ => 1 };

    void Meter(SKCanvas c, PageLayout page, LaidSlot slot, float x)
    {
        var g = page.Geometry;
        // The signature comes from the bar's length in twelfths of a quarter: 48 gives 4/4, 42
        // gives 7/8 and 45 gives 15/16.
        var (n, d) = NoteValues.Meter(slot.Units);
        for (int staff = 0; staff < page.Staves.Count; staff++)
        {
            Png.CentredText(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), x + 0.8f * g.Space, g.Y(staff, 6), 2.9f * g.Space, 2.2f * g.Space, Ink, FontFiles.Bold);
            Png.CentredText(c, d.ToString(System.Globalization.CultureInfo.InvariantCulture), x + 0.8f * g.Space, g.Y(staff, 2), 2.9f * g.Space, 2.2f * g.Space, Ink, FontFiles.Bold);
        }
    }

    /// <summary>
    /// Takes the sign's right edge, so callers can line signs up against a head or column whatever
    /// their widths. Accidental.None matches no case and draws nothing.
    /// </summary>
    void AccidentalGlyph(SKCanvas c, PageGeometry g, int staff, Accidental a, float right, int position, SKPaint ink)
    {
        float s = g.Space, y = g.Y(staff, position);
        switch (a)
        {
            case Accidental.Sharp: font.Draw(c, MusicFont.Sharp, right - font.Aspect(MusicFont.Sharp) * 2.6f * s, y - 1.3f * s, 2.6f * s, ink); break;
            case Accidental.Natural: font.Draw(c, MusicFont.Natural, right - font.Aspect(MusicFont.Natural) * 2.7f * s, y - 1.35f * s, 2.7f * s, ink); break;
            // Sharps and naturals are centred on the position; a flat has 1.75 of its 2.3 spaces
            // above it, because its bowl, not its middle, marks the note.
            case Accidental.Flat: font.Draw(c, MusicFont.Flat, right - font.Aspect(MusicFont.Flat) * 2.3f * s, y - 1.75f * s, 2.3f * s, ink); break;
        }
    }

    /// <summary>
    /// Heads are drawn one space tall, so the aspect times the space is the width. The ordinary
    /// head is measured even for crosses, which keeps stems and columns the same for the whole
    /// chord.
    /// </summary>
    float HeadWidth(PageGeometry g, int units) => font.Aspect(Head(units, false)) * g.Space;

    /// <summary>
    /// A cross wins over the duration, so a cross head looks alike for a half and a quarter.
    /// </summary>
    static string Head(int units, bool cross) => cross ? MusicFont.CrossHead : NoteValues.Shape(units).Shape switch
    {
        NoteValues.Whole => MusicFont.WholeNote,
        NoteValues.Half => MusicFont.VoidHead,
        _ => MusicFont.BlackHead,
    };

    float HeadX(PageLayout page, LaidChord chord, LaidHead head)
    {
        // Slightly less than a full head width, so the two heads overlap a little at the stem
        // instead of leaving a gap.
        float w = HeadWidth(page.Geometry, chord.Chord.Units) * 0.94f;
        return head.Displaced ? chord.X + (chord.StemUp ? w : -w) : chord.X;
    }

    float StemX(PageLayout page, LaidChord chord)
    {
        // Half a pixel inside the head's edge, so the 1.1 pixel stem joins it without a seam.
        float half = HeadWidth(page.Geometry, chord.Chord.Units) / 2 - 0.5f;
        return chord.StemUp ? chord.X + half : chord.X - half;
    }

    /// <summary>Where the stem ends without a beam: three and a half spaces past the far notehead, reaching the middle line.</summary>
    float NaturalTip(PageLayout page, LaidChord chord)
    {
        var g = page.Geometry;
        if (chord.StemUp) return Math.Max(g.Y(chord.Staff, chord.Heads[^1].Position) - StemLength * g.Space, Math.Min(g.Y(chord.Staff, 4), g.Y(chord.Staff, chord.Heads[^1].Position) - StemLength * g.Space));
        return Math.Min(g.Y(chord.Staff, chord.Heads[0].Position) + StemLength * g.Space, Math.Max(g.Y(chord.Staff, 4), g.Y(chord.Staff, chord.Heads[0].Position) + StemLength * g.Space));
    }

    /// <summary>
    /// Keyed by a record, whose equality and hash take in StemUp, Beam and Next. Changing any of
    /// these on a chord between Beam and Chord would make the lookup miss, and the stem would fall
    /// back to its unbeamed length.
    /// </summary>
    readonly Dictionary<LaidChord, float> _tips = [];

    float Tip(PageLayout page, LaidChord chord) => _tips.TryGetValue(chord, out var y) ? y : NaturalTip(page, chord);

    /// <summary>
    /// Expects the group ordered left to right with one stem direction, since the first chord's
    /// direction decides for all. The line between the outer chords' natural tips sets the slope,
    /// held to a quarter so wide leaps do not give steep beams.
    /// </summary>
    void Beam(SKCanvas c, PageLayout page, IReadOnlyList<LaidChord> group, SKPaint ink)
    {
        var g = page.Geometry;
        float s = g.Space;
        float x0 = StemX(page, group[0]), x1 = StemX(page, group[^1]);
        float y0 = NaturalTip(page, group[0]), y1 = NaturalTip(page, group[^1]);
        float slope = x1 > x0 ? Math.Clamp((y1 - y0) / (x1 - x0), -0.25f, 0.25f) : 0;
        bool up = group[0].StemUp;
        // move the beam off the heads until every stem is long enough
        float shift = 0;
        foreach (var chord in group)
        {
            float at = y0 + slope * (StemX(page, chord) - x0);
            float need = up ? g.Y(chord.Staff, chord.Heads[^1].Position) - MinStem * s : g.Y(chord.Staff, chord.Heads[0].Position) + MinStem * s;
            // Starting from 0, the shift only ever moves away from the heads. Example, piano,
            // stems up, top heads at 0, 4, 0 over a bottom line at 134: the beam starts at 102.5,
            // the middle head at 116 needs 92.6, so the shift is -9.9.
            shift = up ? Math.Min(shift, need - at) : Math.Max(shift, need - at);
        }
        y0 += shift;
        foreach (var chord in group) _tips[chord] = y0 + slope * (StemX(page, chord) - x0);
        // Further beams stack towards the heads: 0.8 of a space apart and 0.5 thick, they leave
        // 0.3 of paper between them.
        float thickness = 0.5f * s, gap = 0.8f * s * (up ? 1 : -1);
        void Bar(float xa, float xb, int level)
        {
            float ya = y0 + slope * (xa - x0) + gap * level, yb = y0 + slope * (xb - x0) + gap * level;
            float t = up ? thickness : -thickness;
            using var builder = new SKPathBuilder();
            builder.MoveTo(xa, ya);
            builder.LineTo(xb, yb);
            builder.LineTo(xb, yb + t);
            builder.LineTo(xa, ya + t);
            builder.Close();
            using var path = builder.Detach();
            c.DrawPath(path, ink);
        }
        Bar(x0 - 0.5f, x1 + 0.5f, 0);
        for (int i = 0; i < group.Count; i++)
        {
            if (NoteValues.Beams(group[i].Chord.Units) < 2) continue;
            bool before = i > 0 && NoteValues.Beams(group[i - 1].Chord.Units) >= 2;
            bool after = i + 1 < group.Count && NoteValues.Beams(group[i + 1].Chord.Units) >= 2;
            float x = StemX(page, group[i]);
            // Each pair of neighbouring sixteenths is joined from its left member. A sixteenth
            // with none beside it gets a stub 1.1 spaces long, pointing right, or left when it
            // ends the group, as after a dotted eighth.
            if (after) Bar(x - 0.5f, StemX(page, group[i + 1]) + 0.5f, 1);
            else if (!before) Bar(i + 1 < group.Count ? x : x - 1.1f * s, i + 1 < group.Count ? x + 1.1f * s : x + 0.5f, 1);
        }
    }

    void Chord(SKCanvas c, PageLayout page, LaidChord chord, SKPaint ink, SKPaint line)
    {
        var g = page.Geometry;
        float s = g.Space;
        if (chord.Chord.IsRest) { Rest(c, page, chord, ink); return; }
        var (shape, dotted) = NoteValues.Shape(chord.Chord.Units);
        foreach (var head in chord.Heads)
        {
            float x = HeadX(page, chord, head), w = HeadWidth(g, chord.Chord.Units);
            // Ledger lines stand on even positions outside the staff: a head at -3 gets one at -2,
            // a head at -4 gets -2 and -4, and a head at -1 gets none.
            for (int p = -2; p >= head.Position; p -= 2) c.DrawLine(x - w / 2 - 0.35f * s, g.Y(chord.Staff, p), x + w / 2 + 0.35f * s, g.Y(chord.Staff, p), line);
            for (int p = 10; p <= head.Position; p += 2) c.DrawLine(x - w / 2 - 0.35f * s, g.Y(chord.Staff, p), x + w / 2 + 0.35f * s, g.Y(chord.Staff, p), line);
            string glyph = Head(chord.Chord.Units, head.Cross);
            font.DrawCentred(c, glyph, x, g.Y(chord.Staff, head.Position), head.Cross ? 0.95f * s : 1.0f * s, ink);
            if (dotted)
            {
                // A dot on a staff line would be hard to see, so a head on an even position has
                // its dot raised into the space above.
                float dy = g.Y(chord.Staff, head.Position + (head.Position % 2 == 0 ? 1 : 0));
                // Measured from the chord, not the head, so the dots form one column, pushed out
                // by a head width when displaced heads stand on the right.
                float dx = chord.X + w / 2 + 0.5f * s + (chord.StemUp && chord.Heads.Any(h => h.Displaced) ? w : 0);
                c.DrawCircle(dx, dy, 0.2f * s, ink);
            }
            if (chord.Chord.TieToNext) Tie(c, page, chord, head);
            // a tie that came from the page before shows where it ends
            if (head.TiedFromPrevious && chord.Slot == 0 && page.Chords.First(ch => ch.Staff == chord.Staff) == chord) TieIn(c, page, chord, head);
        }
        Accidentals(c, page, chord, ink);
        if (shape == NoteValues.Whole) return;
        float stemX = StemX(page, chord);
        // The stem starts at the head farthest from its tip and so passes all the others; this
        // relies on Heads running from lowest to highest.
        float from = chord.StemUp ? g.Y(chord.Staff, chord.Heads[0].Position) : g.Y(chord.Staff, chord.Heads[^1].Position);
        float tip = Tip(page, chord);
        using var stem = Png.Stroke(Ink, 1.1f);
        c.DrawLine(stemX, from - (chord.StemUp ? 0.2f * s : -0.2f * s), stemX, tip, stem);
        int flags = NoteValues.Beams(chord.Chord.Units);
        if (chord.Beam >= 0 || flags == 0) return;
        string flag = flags == 1 ? MusicFont.Flag8 : MusicFont.Flag16;
        float height = (flags == 1 ? 3.0f : 3.6f) * s;
        if (chord.StemUp) font.Draw(c, flag, stemX - 0.6f, tip, height, ink);
        else
        {
            c.Save();
            // Mirroring about the tip lets the upward flag serve a downward stem, curling back
            // towards the heads. The restore keeps the flip from reaching later drawing.
            c.Scale(1, -1, stemX, tip);
            font.Draw(c, flag, stemX - 0.6f, tip, height, ink);
            c.Restore();
        }
    }

    void Tie(SKCanvas c, PageLayout page, LaidChord chord, LaidHead head)
    {
        var g = page.Geometry;
        float s = g.Space, w = HeadWidth(g, chord.Chord.Units);
        float x0 = HeadX(page, chord, head) + w / 2 + 0.1f * s;
        var next = chord.Next;
        // Without the same key in the next chord on this page, the tie runs just past the slot's
        // right edge, as it does when the note continues overleaf.
        float x1 = next is not null && next.Heads.Any(h => h.Key == head.Key) ? next.X - HeadWidth(g, next.Chord.Units) / 2 - 0.1f * s : g.SlotRight(chord.Slot) + 2;
        float y = g.Y(chord.Staff, head.Position) + (chord.StemUp ? 0.7f : -0.7f) * s;
        // Ties curve away from the stem and deepen with length up to a cap. The value places the
        // control point, so the curve itself goes half as far: 40 pixels long on a piano page
        // gives 10.7, a real depth of 5.35.
        float bow = (chord.StemUp ? 1 : -1) * Math.Min(1.2f * s, 0.2f * (x1 - x0) + 0.3f * s);
        using var builder = new SKPathBuilder();
        builder.MoveTo(x0, y);
        builder.QuadTo((x0 + x1) / 2, y + bow, x1, y);
        using var path = builder.Detach();
        using var pen = Png.Stroke(Ink, 1.3f);
        c.DrawPath(path, pen);
    }

    void TieIn(SKCanvas c, PageLayout page, LaidChord chord, LaidHead head)
    {
        var g = page.Geometry;
        float s = g.Space, x1 = HeadX(page, chord, head) - HeadWidth(g, chord.Chord.Units) / 2 - 0.1f * s;
        float x0 = x1 - 2.2f * s;
        float y = g.Y(chord.Staff, head.Position) + (chord.StemUp ? 0.7f : -0.7f) * s;
        using var builder = new SKPathBuilder();
        builder.MoveTo(x0, y);
        builder.QuadTo((x0 + x1) / 2, y + (chord.StemUp ? 0.8f : -0.8f) * s, x1, y);
        using var path = builder.Detach();
        using var pen = Png.Stroke(Ink, 1.3f);
        c.DrawPath(path, pen);
    }

    void Accidentals(SKCanvas c, PageLayout page, LaidChord chord, SKPaint ink)
    {
        var g = page.Geometry;
        float s = g.Space, w = HeadWidth(g, chord.Chord.Units);
        // Displaced heads stand left of a downward stem, so the signs must begin one head width
        // further out.
        float left = chord.X - w / 2 - (!chord.StemUp && chord.Heads.Any(h => h.Displaced) ? w : 0) - 0.2f * s;
        var columns = new List<List<int>>();
        foreach (var head in chord.Heads.Reverse().Where(h => h.Accidental != Accidental.None))
        {
            // Signs share a column only when six positions, or three spaces, apart, as they are up
            // to 2.7 spaces tall. From the top, heads at 8, 5 and 2 take columns 0, 1 and 0.
            int col = columns.FindIndex(cl => cl.All(p => Math.Abs(p - head.Position) >= 6));
            if (col < 0) { columns.Add([]); col = columns.Count - 1; }
            columns[col].Add(head.Position);
            AccidentalGlyph(c, g, chord.Staff, head.Accidental, left - col * 1.0f * s, head.Position, ink);
        }
    }

    void Rest(SKCanvas c, PageLayout page, LaidChord chord, SKPaint ink)
    {
        var g = page.Geometry;
        float s = g.Space;
        var (shape, dotted) = NoteValues.Shape(chord.Chord.Units);
        // A rest filling its bar is drawn as an undotted whole rest whatever the meter, so 36
        // units in a 3/4 bar do not become a dotted half rest.
        bool wholeBar = chord.Chord.Start == 0 && chord.Chord.Units == page.Slots.First(sl => sl.Slot == chord.Slot).Units;
        float x = chord.X, y = g.Y(chord.Staff, 4);
        float right;
        if (wholeBar || shape == NoteValues.Whole)
        {
            float w = 1.2f * s;
            using var block = Png.Fill(Ink);
            // The whole rest hangs below its line at position 6, while the half rest stands on the
            // middle line; only this tells the two blocks apart.
            c.DrawRect(x - w / 2, g.Y(chord.Staff, 6), w, 0.5f * s, block);
            right = x + w / 2;
        }
        else if (shape == NoteValues.Half)
        {
            float w = 1.2f * s;
            using var block = Png.Fill(Ink);
            c.DrawRect(x - w / 2, y - 0.5f * s, w, 0.5f * s, block);
            right = x + w / 2;
        }
        else
        {
            (string glyph, float h) = shape switch
            {
                NoteValues.Quarter => (MusicFont.QuarterRest, 2.8f * s),
                NoteValues.Eighth => (MusicFont.EighthRest, 1.9f * s),
                _ => (MusicFont.SixteenthRest, 2.8f * s),
            };
            font.DrawCentred(c, glyph, x, y + (shape == NoteValues.Eighth ? 0.1f * s : 0.2f * s), h, ink);
            right = x + font.Aspect(glyph) * h / 2;
        }
        if (dotted && !wholeBar) c.DrawCircle(right + 0.4f * s, g.Y(chord.Staff, 5), 0.2f * s, ink);
    }

    /// <summary>A "3" over each beat written in triplets, on the stems' side.</summary>
    void Triplets(SKCanvas c, PageLayout page)
    {
        var g = page.Geometry;
        float s = g.Space;
        // Integer division groups by beat: starts 12, 16 and 20 all fall in beat 1. Rests widen
        // the group but have no say in the side or height of the figure.
        foreach (var beat in page.Chords.Where(ch => ch.Chord.Triplet).GroupBy(ch => (ch.Staff, ch.Bar, ch.Chord.Start / NoteValues.Beat)))
        {
            var notes = beat.Where(ch => !ch.Chord.IsRest).ToList();
            bool up = notes.Count == 0 || notes[0].StemUp;
            float x = (beat.Min(ch => ch.X) + beat.Max(ch => ch.X)) / 2 + (up ? 0.5f * s : -0.5f * s);
            // The outermost tip decides the height, so the figure clears every stem. A beat of
            // rests alone has it above the staff, at position 11.
            float y = notes.Count == 0 ? g.Y(beat.Key.Staff, 11)
                : up ? notes.Min(n => Tip(page, n)) - 1.0f * s : notes.Max(n => Tip(page, n)) + 1.0f * s;
            Png.CentredText(c, "3", x, y, 1.5f * s, 2 * s, Ink, FontFiles.Bold);
        }
    }
}
