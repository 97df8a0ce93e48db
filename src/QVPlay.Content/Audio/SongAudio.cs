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
        var (start, n) = PreviewFrames(a.Frames, a.SampleRate, fromSeconds, seconds);
        return Faded(a, b, start, n);
    }

    /// <summary>The first frame and the length of the pre-listening excerpt in a track of <paramref name="frames"/>.</summary>
    public static (int Start, int Frames) PreviewFrames(int frames, int rate, double fromSeconds, double seconds)
    {
        int start = Math.Min((int)(fromSeconds * rate), Math.Max(0, frames - 1));
        return (start, Math.Min((int)(seconds * rate), frames - start));
    }

    /// <summary>Frames [<paramref name="start"/>, start + n) of the two tracks mixed, faded in and out over a second.</summary>
    public static Pcm Faded(Pcm a, Pcm b, int start, int n)
    {
        int channels = a.Channels;
        var clip = new float[n * channels];
        for (int i = 0; i < clip.Length; i++)
        {
            int at = start * channels + i;
            clip[i] = a.Samples[at] + (at < b.Samples.Length ? b.Samples[at] : 0);
        }
        FadeInPlace(clip, channels, a.SampleRate);
        return new Pcm(clip, channels, a.SampleRate);
    }

    /// <summary>A mixed excerpt made a clip: at 70 %, faded in and out over a second, held within full scale.</summary>
    public static void FadeInPlace(float[] mix, int channels, int rate)
    {
        int n = mix.Length / channels, fade = rate;
        for (int i = 0; i < n; i++)
        {
            float g = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            for (int c = 0; c < channels; c++) mix[i * channels + c] = Math.Clamp(mix[i * channels + c] * 0.7f * g, -1f, 1f);
        }
    }

    /// <summary>Closed hi-hat on each beat of the bar before beat 0.</summary>
    public static void CountIn(IMusicTrack track, Composition song)
    {
        for (int b = -song.BeatsPerBar; b < 0; b++) track.Drum(song.ToSeconds(b), GeneralMidi.PadKey(2), b == -song.BeatsPerBar ? 110 : 80);
    }
}
