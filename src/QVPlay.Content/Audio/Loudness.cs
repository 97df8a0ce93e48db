using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// Integrated loudness as ITU-R BS.1770 measures it (<see cref="LoudnessMeter"/>), and the gain that brings music to
/// one loudness. Peak-normalised songs differed by over 12 dB in loudness; at one loudness a player never reaches for
/// the volume between them.
/// </summary>
public static class Loudness
{
    /// <summary>What every song's tracks are brought to.</summary>
    public const double SongLufs = -16;

    /// <summary>The loudest sample allowed after the gain (-1 dBFS), so a quiet, peaky file is not pushed into clipping.</summary>
    public const float Ceiling = 0.891f;

    public static double Integrated(Pcm pcm)
    {
        var meter = new LoudnessMeter(pcm.Channels, pcm.SampleRate);
        meter.Write(pcm.Samples);
        return meter.Integrated;
    }

    /// <summary>The gain that brings music measured at <paramref name="measured"/> to <paramref name="lufs"/>; silence keeps its level.</summary>
    public static float GainFor(double measured, double lufs = SongLufs) =>
        double.IsInfinity(measured) ? 1f : (float)Math.Pow(10, (lufs - measured) / 20);

    /// <summary>
    /// The track at <paramref name="lufs"/> integrated loudness; the few peaks (a click, a struck chord) the gain would
    /// take past <see cref="Ceiling"/> are held under it by a <see cref="Limiter"/>. The samples are changed in place;
    /// silence stays as it is.
    /// </summary>
    public static Pcm Normalised(Pcm pcm, double lufs = SongLufs)
    {
        double measured = Integrated(pcm);
        if (double.IsInfinity(measured)) return pcm;
        // in place (the limiter hands frames back behind its reading): a song's track is tens of megabytes
        var limiter = new Limiter(pcm.Channels, pcm.SampleRate, GainFor(measured, lufs), new ArraySink(pcm.Samples));
        limiter.Write(pcm.Samples);
        limiter.End();
        return pcm;
    }
}
