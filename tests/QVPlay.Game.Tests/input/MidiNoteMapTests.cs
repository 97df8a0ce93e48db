/*
 * Checks how MidiNoteMap reads a text message of fields parted by '|' into status, note and
 * velocity, and how it turns a note number into a piano key or drum track. Both lookups answer 0
 * for a note that has no place, so real keys and tracks start at 1.
 */
namespace QVPlay.Game.Tests.input;

public class MidiNoteMapTests
{
    /// <summary>
    /// The second value is how many fields must be there: "0|144|60" fails when 4 are needed but
    /// passes with 3, leaving velocity 0.
    /// </summary>
    [Theory]
    [InlineData("0|144|60|100", 4, true, 144, 60, 100)]
    [InlineData("  0 | 144 | 60 | 100 \n", 4, true, 144, 60, 100)]
    [InlineData("0|144|60", 4, false, 0, 0, 0)]
    [InlineData("0|144|60", 3, true, 144, 60, 0)]
    [InlineData("0|x|60|1", 4, false, 0, 0, 0)]
    [InlineData("", 3, false, 0, 0, 0)]
    [InlineData("0|144|6.5|1", 4, false, 0, 0, 0)]
    public void Messages_are_read_field_by_field(string midi, int needed, bool ok, int status, int note, int velocity)
    {
        Assert.Equal(ok, MidiNoteMap.TryRead(midi, needed, out var s, out var n, out var v));
        if (ok) Assert.Equal((status, note, velocity), (s, n, v));
    }

    [Fact]
    public void Reading_a_message_allocates_nothing()
    {
        const string midi = " 0|144|60|100 ";
        // This first call comes before the probe, so one-time start-up costs are not counted.
        Assert.True(MidiNoteMap.TryRead(midi, 4, out _, out _, out _));
        var probe = AllocationProbe.Start();
        var read = MidiNoteMap.TryRead(midi, 4, out _, out var note, out _);
        Assert.Equal(0, probe.Bytes);
        Assert.Equal((true, 60), (read, note));
    }

    /// <summary>
    /// Key is note minus 20 within 21 to 108; the rows at 20 and 109 pin both edges.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(60, 40)]
    [InlineData(108, 88)]
    [InlineData(109, 0)]
    public void Piano_notes_map_to_keys(int note, int key) => Assert.Equal(key, MidiNoteMap.PianoKey(note));

    [Theory]
    [InlineData(49, 1)]
    [InlineData(42, 2)]
    [InlineData(46, 3)]
    [InlineData(38, 4)]
    [InlineData(36, 5)]
    [InlineData(48, 6)]
    [InlineData(45, 7)]
    [InlineData(43, 8)]
    [InlineData(59, 9)]
    [InlineData(60, 0)]
    [InlineData(-1, 0)]
    [InlineData(200, 0)]
    public void Drum_notes_map_to_tracks(int note, int track) => Assert.Equal(track, MidiNoteMap.DrumTrack(note));
}
