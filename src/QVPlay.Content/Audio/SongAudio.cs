using QVPlay.Content.Music;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>Renders the tracks of a song: the accompaniment, the sung melody, a metronome and the preview.</summary>
public static class SongAudio
{
    /// <summary>
    /// The backing the player plays against: bass, string chords and drums; the drum flavour leaves the
    /// drums to the player and hears the melody on a lead voice instead.
    /// </summary>
    public static Pcm Accompaniment(Composition song, bool piano, uint seed, MusicRenderer? renderer = null)
    {
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, seed);
        double spb = song.SecondsPerBeat;
        CountIn(track, song);
        foreach (var n in song.Harmony) track.Note(song.ToSeconds(n.Beat), n.Beats * spb, n.Midi, n.Velocity, Instrument.Strings);
        foreach (var n in song.Accompaniment.GroupBy(n => n.Beat).Select(g => g.MinBy(n => n.Midi)!))
            track.Note(song.ToSeconds(n.Beat), Math.Min(n.Beats, 1) * spb * 0.9, n.Midi - 12, n.Velocity, Instrument.Bass);
        if (piano)
            foreach (var h in song.Drums) track.Drum(song.ToSeconds(h.Beat), GeneralMidi.PadKey(h.Track), (int)(h.Velocity * 0.7));
        else
            foreach (var n in song.Melody) track.Note(song.ToSeconds(n.Beat), n.Beats * spb * 0.95, n.Midi, n.Velocity, Instrument.Lead);
        return track.Mixdown();
    }

    public static Pcm Vocal(Composition song, MusicRenderer? renderer = null)
    {
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds);
        double spb = song.SecondsPerBeat;
        foreach (var n in song.Melody) track.Note(song.ToSeconds(n.Beat), n.Beats * spb * 0.92, n.Midi, n.Velocity, Instrument.Sung);
        return track.Mixdown(IMusicTrack.Guide);
    }

    /// <summary>Clicks on every beat, accented on the bar line; lesson pieces use it as their second track.</summary>
    public static Pcm Metronome(Composition song, MusicRenderer? renderer = null)
    {
        var track = (renderer ?? MusicRenderer.Default).Track(song.TotalSeconds, dry: true);
        int beats = song.Bars * song.BeatsPerBar;
        for (int b = -song.BeatsPerBar; b < beats; b++)
            track.Drum(song.ToSeconds(b), b % song.BeatsPerBar == 0 ? GeneralMidi.HiWoodBlock : GeneralMidi.LowWoodBlock, 100);
        return track.Mixdown();
    }

    /// <summary>Mixes two tracks of one format and cuts a faded excerpt for the pre-listening clip.</summary>
    public static Pcm Preview(Pcm a, Pcm b, double fromSeconds, double seconds)
    {
        if (a.Channels != b.Channels || a.SampleRate != b.SampleRate) throw new ArgumentException("the tracks differ in format");
        int rate = a.SampleRate, channels = a.Channels;
        int start = Math.Min((int)(fromSeconds * rate), Math.Max(0, a.Frames - 1));
        int n = Math.Min((int)(seconds * rate), a.Frames - start);
        var clip = new float[n * channels];
        int fade = rate;
        for (int i = 0; i < n; i++)
        {
            float g = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            for (int c = 0; c < channels; c++)
            {
                int at = (start + i) * channels + c;
                float s = a.Samples[at] + (at < b.Samples.Length ? b.Samples[at] : 0);
                clip[i * channels + c] = Math.Clamp(s * 0.7f * g, -1f, 1f);
            }
        }
        return new Pcm(clip, channels, rate);
    }

    /// <summary>Closed hi-hat on each beat of the bar before beat 0.</summary>
    public static void CountIn(IMusicTrack track, Composition song)
    {
        for (int b = -song.BeatsPerBar; b < 0; b++) track.Drum(song.ToSeconds(b), GeneralMidi.PadKey(2), b == -song.BeatsPerBar ? 110 : 80);
    }
}
