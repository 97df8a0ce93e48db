using QVPlay.Content.Audio;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Midi;

/// <summary>The two tracks of an imported song: the band the student plays against, and the student's own part.</summary>
public static class ImportAudio
{
    /// <summary>Every part the player does not play, on the programme the file gives it, drums included.</summary>
    public static Pcm Accompaniment(MidiSong import, uint seed, MusicRenderer? renderer = null)
    {
        var song = import.Song;
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, seed);
        SongAudio.CountIn(track, song);
        foreach (var b in import.Band)
            track.Note(song.ToSeconds(b.Note.Beat), song.Seconds(b.Note.Beat, b.Note.Beats), b.Note.Midi, (int)(b.Note.Velocity * 0.8), b.Instrument);
        foreach (var h in import.BandDrums) track.Drum(song.ToSeconds(h.Beat), h.Key, (int)(h.Velocity * 0.7));
        return track.Mixdown();
    }

    /// <summary>What the chart asks for, played: both hands on the piano, or the drum part.</summary>
    public static Pcm Part(MidiSong import, bool piano, uint seed, MusicRenderer? renderer = null)
    {
        var song = import.Song;
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, seed + 1);
        if (piano)
            foreach (var n in song.Melody.Concat(song.Accompaniment))
                track.Note(song.ToSeconds(n.Beat), song.Seconds(n.Beat, n.Beats), n.Midi, n.Velocity, Instrument.Piano);
        else
            foreach (var h in song.Drums) track.Drum(song.ToSeconds(h.Beat), GeneralMidi.PadKey(h.Track), h.Velocity);
        return track.Mixdown(IMusicTrack.Guide);
    }
}
