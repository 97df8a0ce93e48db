using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Desktop.Audio;

/// <summary>The desktop host's choice of audio output.</summary>
public static class AudioOutputs
{
    /// <summary>The sound device through OpenAL Soft, or, without one, the silent output (the game still runs).</summary>
    public static IAudioOutput CreateBest(Log log)
    {
        OpenAlConfig.UseShortPeriods(log);
        var device = OpenAlOutput.TryOpen(log);
        if (device != null) return device;
        log.Warning("audio: no sound device; the game runs silently");
        return new NullAudioOutput();
    }
}
