using QVPlay.Content.Audio;

namespace QVPlay.Content.Midi;

/// <summary>The two tracks of an imported song: the band the student plays against, and the student's own part.</summary>
public static class ImportAudio
{
    /// <summary>Every part the player does not play, on the voice of its instrument family, drums included.</summary>
    public static float[] Accompaniment(MidiSong import, uint seed)
    {
        var song = import.Song;
        var synth = new Synth(song.TotalSeconds, seed);
        SongAudio.CountIn(synth, song);
        foreach (var b in import.Band) synth.Note(song.ToSeconds(b.Note.Beat), song.Seconds(b.Note.Beat, b.Note.Beats), b.Note.Midi, (int)(b.Note.Velocity * 0.8), b.Voice);
        foreach (var h in import.BandDrums) synth.Drum(song.ToSeconds(h.Beat), h.Track, (int)(h.Velocity * 0.7));
        return synth.Mixdown();
    }

    /// <summary>What the chart asks for, played: both hands on the piano, or the drum part.</summary>
    public static float[] Part(MidiSong import, bool piano, uint seed)
    {
        var song = import.Song;
        var synth = new Synth(song.TotalSeconds, seed + 1);
        if (piano)
            foreach (var n in song.Melody.Concat(song.Accompaniment)) synth.Note(song.ToSeconds(n.Beat), song.Seconds(n.Beat, n.Beats), n.Midi, n.Velocity, Voice.Piano);
        else
            foreach (var h in song.Drums) synth.Drum(song.ToSeconds(h.Beat), h.Track, h.Velocity);
        return synth.Mixdown();
    }
}
