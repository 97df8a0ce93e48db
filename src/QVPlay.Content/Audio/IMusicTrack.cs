using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>One audio track being written: notes and percussion hits placed in seconds, then rendered at once or streamed.</summary>
public interface IMusicTrack
{
    void Note(double start, double seconds, int midi, int velocity, Instrument instrument);

    /// <summary>A General MIDI percussion key (the kit's sounds, <see cref="Engine.Audio.GeneralMidi"/>).</summary>
    void Drum(double start, int key, int velocity);

    /// <summary>
    /// The whole track with its loudest sample at <paramref name="peak"/>: the soundfont's is scaled up or down to it,
    /// the built-in synthesizer's (whose voices have their levels built in) only down.
    /// </summary>
    Pcm Mixdown(float peak = FullScale);

    int Channels { get; }

    int SampleRate { get; }

    /// <summary>The frames <see cref="Render"/> gives.</summary>
    int Frames { get; }

    /// <summary>The whole track, block by block, at its own level.</summary>
    void Render(IPcmSink sink) => RenderRange(0, Frames, sink);

    /// <summary>
    /// Frames [<paramref name="start"/>, <paramref name="end"/>) of the track, block by block, then the end: for a
    /// start the same frames whatever the end, and as near the whole render's as the track can make them, so ranges
    /// render side by side.
    /// </summary>
    void RenderRange(long start, long end, IPcmSink sink);

    /// <summary>A backing track's peak: as loud as it goes without clipping.</summary>
    const float FullScale = 0.95f;

    /// <summary>A guide track's peak (the sung melody, the played part): about as loud as the backing it goes with.</summary>
    const float Guide = 0.5f;
}
