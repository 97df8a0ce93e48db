namespace QVPlay.Content.Tests;

/// <summary>Files shaped like the published ones a teacher brings: recorded timing, odd track sets, real drum parts.</summary>
static partial class MidiFixtures
{
    const int Eighth = Q / 2, Sixteenth = Q / 4;

    /// <summary>A big-band chart's piano: "Piano RH RH", "Piano RH LH" (the right staff's lower voice) and "Piano LH", beside trumpet and bass.</summary>
    public static byte[] BigBandPiano()
    {
        var top = new SmfTrack().Name("Piano RH RH").Programme(1, 1);
        var inner = new SmfTrack().Name("Piano RH LH").Programme(2, 1);
        var low = new SmfTrack().Name("Piano LH").Programme(3, 1);
        var trumpet = new SmfTrack().Name("Trumpet").Programme(4, 57);
        var bass = new SmfTrack().Name("Bass").Programme(5, 34);
        for (int i = 0; i < 16; i++)
        {
            top.Note(i * Q, 1, 76 + i % 5, Q - 40);
            inner.Note(i * Q, 2, 64 + i % 3, Q - 40).Note(i * Q, 2, 55 + i % 3, Q - 40);
            low.Note(i * Q, 3, 43 + i % 4, Q - 40);
            trumpet.Note(i * Q, 4, 72 + i % 7, Q - 40);
            bass.Note(i * Q, 5, 31 + i % 5, Q - 40);
        }
        return SmfTrack.File(SmfTrack.Conductor(), top, inner, low, trumpet, bass);
    }

    /// <summary>
    /// A recorded melody: eighths played up to 25 ticks (26 ms at 120 bpm) either side of the grid, so none is
    /// exactly on a beat, then three bars of sixteenths, with a left hand as recorded.
    /// </summary>
    public static byte[] RecordedMelody()
    {
        int[] push = [13, -21, 7, 25, -9, 17, -25, 3];
        var rh = new SmfTrack().Name("Right Hand").Programme(1, 1);
        for (int i = 0; i < 24; i++) rh.Note(i * Eighth + push[i % 8], 1, 67 + i % 9, Eighth - 30);
        // a figuration in sixteenths whose beats fall just beyond the tolerance
        for (int i = 0; i < 48; i++) rh.Note(3 * SmfTrack.Bar + i * Sixteenth + 35, 1, 72 + i % 4, Sixteenth - 10);
        var lh = new SmfTrack().Name("Left Hand").Programme(2, 1);
        for (int bar = 0; bar < 4; bar++) lh.Note(bar * SmfTrack.Bar + push[bar] + 1, 2, 48, SmfTrack.Bar - 60);
        return SmfTrack.File(SmfTrack.Conductor(), rh, lh);
    }

    /// <summary>A prelude on named hands, then a fugue in four unnamed piano voices.</summary>
    public static byte[] PreludeAndFugue()
    {
        var rh = new SmfTrack().Name("Prelude RH").Programme(1, 1);
        var lh = new SmfTrack().Name("Prelude LH").Programme(2, 1);
        for (int i = 0; i < 8; i++) { rh.Note(i * Q, 1, 72 + i % 5, Q - 40); lh.Note(i * Q, 2, 48 + i % 3, Q - 40); }
        string[] voices = ["Soprano", "Alto", "Tenor", "Bass"];
        int[] homes = [76, 67, 57, 45];
        var fugue = voices.Select((v, i) => new SmfTrack().Name(v).Programme(3 + i, 1)).ToArray();
        for (int v = 0; v < 4; v++)
            for (int i = 0; i < 8; i++) fugue[v].Note(2 * SmfTrack.Bar + v * Q + i * Q, 3 + v, homes[v] + i % 4, Q - 40);
        return SmfTrack.File([SmfTrack.Conductor(), rh, lh, .. fugue]);
    }

    /// <summary>A band with no piano: the bass plays the most notes, the flute the tune above it throughout, a horn now and then.</summary>
    public static byte[] BandMelody()
    {
        var bass = new SmfTrack().Name("Bass").Programme(1, 34);
        for (int i = 0; i < 32; i++) bass.Note(i * Eighth, 1, 36 + i % 5, Eighth - 20);
        var flute = new SmfTrack().Name("Flute").Programme(2, 74);
        for (int i = 0; i < 8; i++) flute.Note(i * 2 * Q, 2, 79 + i % 3, 2 * Q - 40);
        var horn = new SmfTrack().Name("Horn").Programme(3, 61);
        horn.Note(0, 3, 91, Q).Note(3 * SmfTrack.Bar, 3, 93, Q);
        return SmfTrack.File(SmfTrack.Conductor(), bass, flute, horn);
    }

    /// <summary>
    /// One "Piano" track with chords a hand cannot span, a bass reaching C0, and the left hand doubling a right-hand
    /// key 20 ms after it.
    /// </summary>
    public static byte[] WideAndLow()
    {
        var piano = new SmfTrack().Name("Piano").Programme(1, 1);
        for (int i = 0; i < 4; i++) piano.Note(i * Q, 1, 62, Q - 40).Note(i * Q, 1, 74, Q - 40).Note(i * Q, 1, 84, Q - 40); // D4–C6: 22 semitones
        piano.Note(4 * Q, 1, 12, Q).Note(5 * Q, 1, 19, Q);                                                                 // C0, G0
        var rh = new SmfTrack().Name("Upper").Programme(2, 1).Note(6 * Q, 2, 64, Q - 40);
        var lh = new SmfTrack().Name("Lower").Programme(3, 1).Note(6 * Q + 19, 3, 64, Q - 40).Note(6 * Q, 3, 48, Q - 40);
        return SmfTrack.File(SmfTrack.Conductor(), piano, rh, lh);
    }

    /// <summary>
    /// A drum part: kick and snare on the beats, closed hats on them and open hats between, ghost snares, a 32nd-note
    /// snare roll and a tambourine no pad plays.
    /// </summary>
    public static SmfTrack DrumPart(int channel)
    {
        var kit = new SmfTrack().Name("Drums");
        for (int beat = 0; beat < 12; beat++)
        {
            kit.Note(beat * Q, channel, beat % 2 == 0 ? 36 : 38, 60, 100);
            kit.Note(beat * Q, channel, 42, 60, 80);
            kit.Note(beat * Q + Eighth, channel, 46, 60, 80);
            kit.Note(beat * Q + 3 * Sixteenth, channel, 38, 30, 30); // ghost
            kit.Note(beat * Q, channel, 54, 60, 90);                // tambourine
        }
        for (int i = 0; i < 16; i++) kit.Note(12 * Q + i * Q / 8, channel, 38, 20, 70 + i);
        kit.Note(16 * Q, channel, 49, Q, 110);
        return kit;
    }

    public static byte[] DrumGroove(int channel) => SmfTrack.File(SmfTrack.Conductor(), DrumPart(channel),
        new SmfTrack().Name("Bass").Programme(2, 34).Note(0, 2, 36, 4 * Q).Note(4 * Q, 2, 38, 4 * Q));

    /// <summary>
    /// Strings hold a chord for four bars while their volume (CC7) is taken to nothing after the second; the piano
    /// plays short notes a half note apart, its sustain pedal (CC64) held down throughout when <paramref name="pedal"/>.
    /// </summary>
    public static byte[] VolumeAndPedal(bool pedal)
    {
        var strings = new SmfTrack().Name("Strings").Programme(2, 49).Raw(0, 0xB1, 7, 110);
        strings.Note(0, 2, 60, 4 * SmfTrack.Bar).Note(0, 2, 64, 4 * SmfTrack.Bar).Note(0, 2, 67, 4 * SmfTrack.Bar);
        strings.Raw(2 * SmfTrack.Bar, 0xB1, 7, 0);
        var piano = new SmfTrack().Name("Piano").Programme(1, 1);
        if (pedal) piano.Raw(0, 0xB0, 64, 127);
        for (int i = 0; i < 8; i++) piano.Note(i * 2 * Q, 1, 72, Q / 4, 100);
        return SmfTrack.File(SmfTrack.Conductor(), piano, strings);
    }
}
