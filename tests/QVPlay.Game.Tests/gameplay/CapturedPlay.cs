using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Game.Tests;

/// <summary>
/// A play fixture's frames with the mix captured as a device would play it: before each frame the output renders the
/// frame's share of audio, so mix frame m is rendered at about m / 48000 s of the fixture's clock. The accompaniment is
/// a ramp that names its own frames (<see cref="Tones.RampClip"/>), heard at unity gain.
/// </summary>
sealed class CapturedPlay
{
    public const int Rate = 48000;
    readonly PlayFixture _f;
    readonly List<float> _pcm = new();
    double _owed;

    public CapturedPlay(PlayFixture f, CaptureAudioOutput output)
    {
        _f = f;
        Output = output;
    }

    public CaptureAudioOutput Output { get; }

    public static AudioClip Music(double seconds) => Tones.RampClip((int)(seconds * Rate));

    /// <summary>Every level at 0 dB, so the ramp reads back exactly.</summary>
    public void UnityGain()
    {
        foreach (var channel in new[] { "Master", "MR", "Voice", "Effect" }) _f.Engine.Audio.SetFloat(channel, 0f);
    }

    public void Frame()
    {
        _owed += _f.Headless.FrameTime * Rate;
        var pcm = Output.Render((int)_owed);
        _owed -= (int)_owed;
        _pcm.AddRange(pcm);
        _f.Headless.Frame();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        return condition();
    }

    /// <summary>The mix rendered so far, interleaved stereo; index = mix frame.</summary>
    public float[] Pcm => _pcm.ToArray();

    public static bool Silent(float[] pcm, long frame) => pcm[2 * frame] == 0 && pcm[2 * frame + 1] == 0;

    /// <summary>The ramp's frame heard at mix frame <paramref name="frame"/>.</summary>
    public static long ClipFrame(float[] pcm, long frame) => PcmAnalysis.FrameAt(pcm, (int)frame);
}
