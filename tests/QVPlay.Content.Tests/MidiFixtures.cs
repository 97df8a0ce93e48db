using System.Text;

namespace QVPlay.Content.Tests;

/// <summary>Standard MIDI files byte by byte, so a test can hold running status, velocity-0 note-offs or a cut-off end.</summary>
sealed class SmfTrack
{
    readonly List<(long Tick, byte[] Data)> _events = [];

    public SmfTrack Name(string name) => Meta(0, 0x03, Encoding.ASCII.GetBytes(name));
    public SmfTrack Tempo(long tick, double bpm)
    {
        int us = (int)Math.Round(60_000_000 / bpm);
        return Meta(tick, 0x51, [(byte)(us >> 16), (byte)(us >> 8), (byte)us]);
    }
    public SmfTrack TimeSignature(long tick, int numerator, int denominatorPower) => Meta(tick, 0x58, [(byte)numerator, (byte)denominatorPower, 24, 8]);
    /// <summary>Programme 1 to 128 as General MIDI numbers them.</summary>
    public SmfTrack Programme(int channel, int programme) => Raw(0, (byte)(0xC0 | (channel - 1)), (byte)(programme - 1));
    public SmfTrack Note(long tick, int channel, int key, long length, int velocity = 90)
    {
        Raw(tick, (byte)(0x90 | (channel - 1)), (byte)key, (byte)velocity);
        return Raw(tick + length, (byte)(0x80 | (channel - 1)), (byte)key, 64);
    }
    public SmfTrack Meta(long tick, byte type, byte[] data) => Raw(tick, [0xFF, type, (byte)data.Length, .. data]);
    /// <summary>Bytes as given: without a status byte they continue the previous event's (running status).</summary>
    public SmfTrack Raw(long tick, params byte[] data)
    {
        _events.Add((tick, data));
        return this;
    }

    public byte[] Chunk()
    {
        var body = new List<byte>();
        long at = 0;
        foreach (var (tick, data) in _events.OrderBy(e => e.Tick).Append((_events.Count == 0 ? 0 : _events.Max(e => e.Tick), new byte[] { 0xFF, 0x2F, 0 })))
        {
            Vlq(body, tick - at);
            at = tick;
            body.AddRange(data);
        }
        return [.. "MTrk"u8, .. BigEndian(body.Count, 4), .. body];
    }

    static void Vlq(List<byte> to, long value)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) stack.Push((byte)(0x80 | (value & 0x7F)));
        to.AddRange(stack);
    }

    public static byte[] BigEndian(long value, int bytes) => Enumerable.Range(0, bytes).Select(i => (byte)(value >> (8 * (bytes - 1 - i)))).ToArray();

    public const int Quarter = 480, Bar = 4 * Quarter;

    public static byte[] File(params SmfTrack[] tracks) =>
        [.. "MThd"u8, .. BigEndian(6, 4), .. BigEndian(1, 2), .. BigEndian(tracks.Length, 2), .. BigEndian(Quarter, 2), .. tracks.SelectMany(t => t.Chunk())];

    /// <summary>A conductor track: tempo and 4/4.</summary>
    public static SmfTrack Conductor(double bpm = 120) => new SmfTrack().Tempo(0, bpm).TimeSignature(0, 4, 2);
}

/// <summary>The files the import tests read; each holds what ordinary published files hold.</summary>
static partial class MidiFixtures
{
    const int Q = SmfTrack.Quarter, Bar = SmfTrack.Bar;

    /// <summary>
    /// A teaching file: "Piano RH" and "Piano LH" beside guitar, bass and drums. The band plays bars 1 and 2 only;
    /// bar 4 is the piano alone.
    /// </summary>
    public static byte[] NamedHands()
    {
        var rh = new SmfTrack().Name("Piano RH").Programme(1, 1);
        int[] melody = [72, 74, 76, 77, 79, 77, 76, 74, 72, 76, 79, 84, 79, 76, 72, 71];
        for (int i = 0; i < 16; i++) rh.Note(i * Q, 1, melody[i], Q - 40);
        rh.Note(14 * Q, 1, 67, Q - 40); // a two-note chord in the right hand
        var lh = new SmfTrack().Name("Piano LH").Programme(2, 1);
        for (int bar = 0; bar < 4; bar++) { lh.Note(bar * Bar, 2, 48, 2 * Q); lh.Note(bar * Bar + 2 * Q, 2, 55, 2 * Q); lh.Note(bar * Bar + 2 * Q, 2, 52, 2 * Q); }
        var guitar = new SmfTrack().Name("Guitar").Programme(3, 26);
        var bass = new SmfTrack().Name("Bass").Programme(4, 34);
        var drums = new SmfTrack().Name("Drums");
        for (int beat = 0; beat < 8; beat++)
        {
            guitar.Note(beat * Q, 3, 64, Q / 2).Note(beat * Q, 3, 67, Q / 2).Note(beat * Q, 3, 71, Q / 2);
            bass.Note(beat * Q, 4, 36, Q - 20);
            drums.Note(beat * Q, 10, beat % 2 == 0 ? 36 : 38, 60).Note(beat * Q, 10, 42, 60);
        }
        return SmfTrack.File(SmfTrack.Conductor(), rh, lh, guitar, bass, drums);
    }

    /// <summary>One "Piano" track (programme 1, no hand in its name) playing both hands, next to strings.</summary>
    public static byte[] OnePianoTrack()
    {
        var piano = new SmfTrack().Name("Piano").Programme(1, 1);
        for (int i = 0; i < 12; i++) piano.Note(i * Q, 1, 72 + i % 5, Q - 40).Note(i * Q, 1, 48 + i % 3, Q - 40);
        var strings = new SmfTrack().Name("Strings").Programme(2, 49);
        strings.Note(0, 2, 60, 3 * Bar).Note(0, 2, 64, 3 * Bar);
        return SmfTrack.File(SmfTrack.Conductor(100), piano, strings);
    }

    /// <summary>A band without a piano: the violin plays most, the flute a little, the drums most of all.</summary>
    public static byte[] NoPiano()
    {
        var flute = new SmfTrack().Name("Flute").Programme(1, 74);
        for (int i = 0; i < 4; i++) flute.Note(i * Bar, 1, 84, Q);
        var violin = new SmfTrack().Name("Violin").Programme(2, 41);
        for (int i = 0; i < 16; i++) violin.Note(i * Q, 2, 67 + i % 7, Q - 40);
        var drums = new SmfTrack().Name("Kit");
        for (int i = 0; i < 32; i++) drums.Note(i * Q / 2, 10, 42, 40);
        return SmfTrack.File(SmfTrack.Conductor(), flute, violin, drums);
    }

    /// <summary>
    /// 120 bpm in 4/4 for a bar, then 60 bpm in 3/4; the notes are written with running status, released by
    /// velocity-0 note-ons, and two notes on E4 overlap.
    /// </summary>
    public static byte[] TempoChanges()
    {
        var conductor = new SmfTrack().Tempo(0, 120).TimeSignature(0, 4, 2).Tempo(Bar, 60).TimeSignature(Bar, 3, 2);
        var piano = new SmfTrack().Name("Right Hand").Programme(1, 1);
        piano.Raw(0, 0x90, 60, 100).Raw(Q - 40, 60, 0);          // C4, then its release by running status
        piano.Raw(Q, 62, 100).Raw(2 * Q - 40, 62, 0);            // D4, running status throughout
        piano.Raw(2 * Q, 64, 100).Raw(2 * Q + Q / 2, 64, 100);   // E4 struck again while it sounds…
        piano.Raw(3 * Q, 64, 0).Raw(3 * Q + Q / 2, 64, 0);       // …each strike keeps its own release
        piano.Raw(Bar, 65, 100).Raw(Bar + Q - 40, 65, 0);        // F4 on the new tempo's first beat
        piano.Raw(Bar + Q, 67, 100).Raw(Bar + 2 * Q - 40, 67, 0);
        var left = new SmfTrack().Name("Left Hand").Programme(2, 1).Note(0, 2, 48, Bar).Note(Bar, 2, 43, 3 * Q);
        return SmfTrack.File(conductor, piano, left);
    }
}
