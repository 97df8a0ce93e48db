using QVPlay.Content.Audio;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Midi;

/// <summary>The two tracks of an imported song, written and ready to render: the band the student plays against, and the student's own part.</summary>
public static class ImportAudio
{
    const int Controller = 0xB0, SustainPedal = 64;

    /// <summary>
    /// Every part the player does not play, drums included. Through a soundfont as a General MIDI player plays the file:
    /// on its channels, with its volume, expression, pan, pedal, pitch bends and programme changes; the built-in
    /// synthesizer plays each part's notes on the programme the file first gives it.
    /// </summary>
    public static IMusicTrack Accompaniment(MidiSong import, uint seed, MusicRenderer? renderer = null)
    {
        var song = import.Song;
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, seed);
        SongAudio.CountIn(track, song);
        if (track is IChannelTrack file)
        {
            foreach (var c in import.Controls)
                file.ChannelMessage(song.ToSeconds(Math.Max(c.Beat, -song.BeatsPerBar)), c.Event.Channel - 1, c.Event.Command, c.Event.Data1, c.Event.Data2);
            foreach (var b in import.Band)
                file.ChannelNote(song.ToSeconds(b.Note.Beat), song.Seconds(b.Note.Beat, b.Note.Beats), b.Channel - 1, b.Note.Midi, b.Note.Velocity);
        }
        else
            foreach (var b in import.Band)
                track.Note(song.ToSeconds(b.Note.Beat), song.Seconds(b.Note.Beat, b.Note.Beats), b.Note.Midi, (int)(b.Note.Velocity * 0.8), b.Instrument);
        foreach (var h in import.BandDrums) track.Drum(song.ToSeconds(h.Beat), h.Key, (int)(h.Velocity * 0.7));
        return track;
    }

    /// <summary>What the chart asks for, played: both hands on the piano, or the drum part.</summary>
    public static IMusicTrack Part(MidiSong import, bool piano, uint seed, MusicRenderer? renderer = null)
    {
        var song = import.Song;
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, seed + 1);
        if (piano)
        {
            foreach (var n in song.Melody.Concat(song.Accompaniment))
                track.Note(song.ToSeconds(n.Beat), song.Seconds(n.Beat, n.Beats), n.Midi, n.Velocity, Instrument.Piano);
            // the phrasing of the part is in its pedal
            if (track is IChannelTrack file)
            {
                int channel = file.ChannelOf(Instrument.Piano);
                foreach (var c in import.Controls.Where(c => c.Event is { Command: Controller, Data1: SustainPedal } && import.PianoChannels.Contains(c.Event.Channel)))
                    file.ChannelMessage(song.ToSeconds(Math.Max(c.Beat, -song.BeatsPerBar)), channel, Controller, SustainPedal, c.Event.Data2);
            }
        }
        else
            foreach (var h in song.Drums) track.Drum(song.ToSeconds(h.Beat), GeneralMidi.PadKey(h.Track), h.Velocity);
        return track;
    }
}
