/*
 * Hands packed short messages to a MidiShortMessageReader and checks the notes it passes on. One
 * test covers which messages get through and which are dropped; the other covers how driver times
 * become arrival times. Both collect results through the reader's callback and build their input
 * with Pack.
 */
using QVPlay.Desktop.Midi;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiShortMessageReaderTests
{
    /// <summary>
    /// Status sits in the low byte, then the two data bytes: Pack(0x90, 60, 100) is 0x643C90.
    /// </summary>
    static int Pack(int status, int data1 = 0, int data2 = 0) => status | data1 << 8 | data2 << 16;

    /// <summary>
    /// Program change uses one data byte, so the 99 packed with it is filler that must not leak
    /// into the following note.
    /// </summary>
    public static TheoryData<string, int[], string[]> Messages => new()
    {
        { "note-on and its release", new[] { Pack(0x90, 60, 100), Pack(0x90, 60, 0) }, new[] { "144|60|100", "144|60|0" } },
        { "note-off on channel 10", new[] { Pack(0x89, 36, 64) }, new[] { "137|36|64" } },
        { "program change does not eat the next message", new[] { Pack(0xC0, 5, 99), Pack(0x90, 61, 70) }, new[] { "144|61|70" } },
        { "channel pressure and controllers skipped", new[] { Pack(0xD0, 40), Pack(0xB0, 64, 127) }, System.Array.Empty<string>() },
        { "real-time and system messages skipped", new[] { Pack(0xF8), Pack(0xFE), Pack(0xF3, 1), Pack(0x99, 38, 90) }, new[] { "153|38|90" } },
        { "a data byte without status ignored", new[] { Pack(60, 100) }, System.Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Short_messages_become_note_messages(string name, int[] packed, string[] expected)
    {
        var got = new List<string>();
        var reader = new MidiShortMessageReader(3, m => got.Add($"{m.Status}|{m.Note}|{m.Velocity}"), startedAt: 0);
        foreach (var p in packed) reader.Receive(p, TimeSpan.Zero);
        Assert.True(expected.SequenceEqual(got), $"{name}: {string.Join(", ", got)}");
    }

    [Fact]
    public void The_driver_clock_is_mapped_from_the_start_time()
    {
        var got = new List<MidiMessage>();
        var reader = new MidiShortMessageReader(3, got.Add, startedAt: 100.0);
        // Arrival is the start time in seconds plus the driver's elapsed time: 100.0 + 250 ms
        // gives 100.25.
        reader.Receive(Pack(0x90, 60, 100), TimeSpan.FromMilliseconds(250));
        reader.Receive(Pack(0x80, 60, 0), TimeSpan.FromMilliseconds(1500));
        Assert.Equal(new[] { 100.25, 101.5 }, got.Select(m => m.ArrivedAt));
        Assert.All(got, m => Assert.Equal(3, m.Source));
    }
}
