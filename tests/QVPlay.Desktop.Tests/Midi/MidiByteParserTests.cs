/*
 * Feeds raw MIDI bytes to a MidiByteParser and compares the notes it reports, in order, with
 * expected text. A case is a list of reads, so it can break a message at any byte. Parse runs the
 * reads through one parser, and a separate test builds a MidiMessage directly to check how a
 * silent note-on is classed.
 */
using QVPlay.Desktop.Midi;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiByteParserTests
{
    /// <summary>
    /// Status and half-finished messages carry over from one read to the next because the parser is
    /// shared. Values print in decimal, so 0x90, 60, 100 gives "144|60|100".
    /// </summary>
    static List<string> Parse(params byte[][] reads)
    {
        var parser = new MidiByteParser();
        var got = new List<string>();
        foreach (var r in reads) parser.Feed(r, (s, n, v) => got.Add($"{s}|{n}|{v}"));
        return got;
    }

    public static TheoryData<string, byte[][], string[]> Streams => new()
    {
        { "one note-on", new[] { new byte[] { 0x90, 60, 100 } }, new[] { "144|60|100" } },
        { "running status", new[] { new byte[] { 0x90, 60, 100, 62, 90, 60, 0 } }, new[] { "144|60|100", "144|62|90", "144|60|0" } },
        { "real-time bytes inside a message", new[] { new byte[] { 0x90, 0xF8, 60, 0xFE, 100 } }, new[] { "144|60|100" } },
        { "split across reads", new[] { new byte[] { 0x90 }, new byte[] { 60 }, new byte[] { 100, 0x80, 60 }, new byte[] { 0 } }, new[] { "144|60|100", "128|60|0" } },
        { "sysex skipped", new[] { new byte[] { 0xF0, 0x7E, 0x01, 0x7F, 0xF7, 0x99, 36, 80 } }, new[] { "153|36|80" } },
        { "other channel messages skipped", new[] { new byte[] { 0xB0, 64, 127, 0xC0, 5, 0x90, 61, 70 } }, new[] { "144|61|70" } },
        { "data before any status ignored", new[] { new byte[] { 60, 100, 0x90, 60, 100 } }, new[] { "144|60|100" } },
        { "system common cancels running status", new[] { new byte[] { 0x90, 60, 100, 0xF3, 1, 62, 90 } }, new[] { "144|60|100" } },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Bytes_become_note_messages(string name, byte[][] reads, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Parse(reads)), name);
    }

    [Fact]
    public void A_note_on_with_velocity_zero_is_a_release()
    {
        // The status stays 0x90 (144), so velocity 0 alone makes this a release.
        var m = new MidiMessage(0, 0x90, 60, 0, 0);
        Assert.True(m.IsNoteOff);
        Assert.False(m.IsNoteOn);
        Assert.Equal("0|144|60|0", m.ToText());
    }
}
