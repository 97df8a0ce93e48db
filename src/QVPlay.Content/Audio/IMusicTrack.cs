namespace QVPlay.Content.Audio;

/// <summary>One audio track being written: notes and percussion hits placed in seconds, then rendered at once.</summary>
public interface IMusicTrack
{
    void Note(double start, double seconds, int midi, int velocity, Instrument instrument);

    /// <summary>A General MIDI percussion key (the kit's sounds, <see cref="Engine.Audio.GeneralMidi"/>).</summary>
    void Drum(double start, int key, int velocity);

    /// <summary>The whole track, scaled down only if it would clip.</summary>
    Pcm Mixdown();
}
