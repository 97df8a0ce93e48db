using QVPlay.Content.Music;

namespace QVPlay.Content.Audio;

/// <summary>Renders the tracks of a song: the accompaniment, the sung melody, a metronome and the preview.</summary>
public static class SongAudio
{
    /// <summary>
    /// The backing the player plays against: bass, pad chords and drums; the drum flavour leaves the
    /// drums to the player and hears the melody on a lead voice instead.
    /// </summary>
    public static float[] Accompaniment(Composition song, bool piano, uint seed)
    {
        var synth = new Synth(song.TotalSeconds, seed);
        double spb = song.SecondsPerBeat;
        CountIn(synth, song);
        foreach (var n in song.Harmony) synth.Note(song.ToSeconds(n.Beat), n.Beats * spb, n.Midi, n.Velocity, Voice.Pad);
        foreach (var n in song.Accompaniment.GroupBy(n => n.Beat).Select(g => g.MinBy(n => n.Midi)!))
            synth.Note(song.ToSeconds(n.Beat), Math.Min(n.Beats, 1) * spb * 0.9, n.Midi - 12, n.Velocity, Voice.Bass);
        if (piano)
            foreach (var h in song.Drums) synth.Drum(song.ToSeconds(h.Beat), h.Track, (int)(h.Velocity * 0.7));
        else
            foreach (var n in song.Melody) synth.Note(song.ToSeconds(n.Beat), n.Beats * spb * 0.95, n.Midi, n.Velocity, Voice.Lead);
        return synth.Mixdown();
    }

    public static float[] Vocal(Composition song)
    {
        var synth = new Synth(song.TotalSeconds);
        double spb = song.SecondsPerBeat;
        foreach (var n in song.Melody) synth.Note(song.ToSeconds(n.Beat), n.Beats * spb * 0.92, n.Midi, n.Velocity, Voice.Sung);
        return synth.Mixdown();
    }

    /// <summary>Clicks on every beat, accented on the bar line; lesson pieces use it as their second track.</summary>
    public static float[] Metronome(Composition song)
    {
        var synth = new Synth(song.TotalSeconds);
        int beats = song.Bars * song.BeatsPerBar;
        for (int b = -song.BeatsPerBar; b < beats; b++)
            synth.Note(song.ToSeconds(b), 0.05, 0, 100, b % song.BeatsPerBar == 0 ? Voice.AccentClick : Voice.Click);
        return synth.Mixdown();
    }

    /// <summary>The piano part itself, for lesson pieces that are heard played.</summary>
    public static float[] Played(Composition song, IEnumerable<MusicNote> notes, uint seed)
    {
        var synth = new Synth(song.TotalSeconds, seed);
        CountIn(synth, song);
        foreach (var n in notes) synth.Note(song.ToSeconds(n.Beat), n.Beats * song.SecondsPerBeat, n.Midi, n.Velocity, Voice.Piano);
        return synth.Mixdown();
    }

    /// <summary>Mixes two tracks and cuts a faded excerpt for the pre-listening clip.</summary>
    public static float[] Preview(float[] a, float[] b, double fromSeconds, double seconds)
    {
        int rate = OggEncoder.SampleRate;
        int start = Math.Min((int)(fromSeconds * rate), Math.Max(0, a.Length - 1));
        int n = Math.Min((int)(seconds * rate), a.Length - start);
        var clip = new float[n];
        int fade = rate;
        for (int i = 0; i < n; i++)
        {
            float g = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            float s = a[start + i] + (start + i < b.Length ? b[start + i] : 0);
            clip[i] = Math.Clamp(s * 0.7f * g, -1f, 1f);
        }
        return clip;
    }

    /// <summary>Closed hi-hat on each beat of the bar before beat 0.</summary>
    public static void CountIn(Synth synth, Composition song)
    {
        for (int b = -song.BeatsPerBar; b < 0; b++) synth.Drum(song.ToSeconds(b), 2, b == -song.BeatsPerBar ? 110 : 80);
    }
}
