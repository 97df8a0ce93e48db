using QVPlay.Engine.Audio;

namespace QVPlay.Game.Gameplay;

/// <summary>The short decaying tone the count-in and the metronome click with: a higher one marks the bar's first beat.</summary>
public static class ClickTone
{
    public const int Rate = 24000;
    public const float AccentHz = 1760f, BeatHz = 1320f;
    const int Samples = Rate * 3 / 100;

    /// <summary>Adds one click into mono samples at <see cref="Rate"/>, starting at <paramref name="at"/>.</summary>
    public static void Add(Span<float> pcm, int at, float hz)
    {
        for (var i = 0; i < Samples && at + i < pcm.Length; i++)
            pcm[at + i] += 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * MathF.Exp(-i / (Rate * 0.006f));
    }

    public static AudioClip Clip(float hz, string name)
    {
        var pcm = new float[Samples];
        Add(pcm, 0, hz);
        return AudioClip.FromPcm(pcm, 1, Rate, name);
    }
}
