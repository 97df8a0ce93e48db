namespace QVPlay.Content.Audio;

/// <summary>
/// A track that also takes a MIDI file's channel messages, the way a General MIDI player does: notes on the file's own
/// channels, with their controllers, programme changes and pitch bends at their times. Channels count from 0; the
/// percussion channel is 9.
/// </summary>
public interface IChannelTrack
{
    void ChannelNote(double start, double seconds, int channel, int key, int velocity);

    /// <param name="command">The status nibble: 0xB0 controller, 0xC0 programme, 0xD0 pressure, 0xE0 pitch bend.</param>
    void ChannelMessage(double at, int channel, int command, int data1, int data2);

    /// <summary>The channel <see cref="IMusicTrack.Note"/> plays an instrument on.</summary>
    int ChannelOf(Instrument instrument);
}
