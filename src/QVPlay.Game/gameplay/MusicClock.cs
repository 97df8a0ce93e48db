using QVPlay.Engine.Audio;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// A clock that follows what is heard: its time is the music's audible position, so an audio dropout or a late
/// start never puts what is shown out of line with the music, and the output delay is taken in by itself. Each
/// frame it advances by the frame time at the rate; a small difference from the music is halved, anything more (a
/// dropout, a stall, a seek) is the music really being elsewhere, and the clock goes there, never backwards. It
/// starts only once the music is heard. Without music the frame time alone drives it.
/// </summary>
public static class MusicClock
{
    // Differences up to this are the audible-position estimate's own jitter, and are smoothed away.
    const float EstimateJitter = 0.002f;

    public static float Next(float time, float deltaTime, float rate, AudioSource music)
    {
        var predicted = time + deltaTime * rate;
        if (music.Clip == null || !music.IsPlaying) return predicted;
        var audible = music.Time;
        if (audible <= 0f) return time;
        var error = audible - predicted;
        var next = MathF.Abs(error) <= EstimateJitter ? predicted + error * 0.5f : audible;
        return MathF.Max(next, time);
    }

    /// <summary>
    /// The host moment (on the stamp clock) a value of <see cref="Next"/> belongs to: the moment of its reading while
    /// it follows the music, read live; the frame's own stamp when frame time alone drives it.
    /// </summary>
    public static double ReadingMoment(AudioSource? music, Engine.Input.InputState input) =>
        music is { Clip: not null, IsPlaying: true } ? input.StampNow : input.FrameTimestamp;
}

/// <summary>
/// Places a stamped press on a running clock: the clock's value is kept with the host time it was set for, so a
/// press is judged at the moment it happened, not at the frame that handles it.
/// </summary>
public struct PressClock
{
    /// <summary>Longest a stamp may lie from the clock's moment: anything further is a stamp of another clock.</summary>
    public const double MaxStampDistance = 0.25;

    double _stamp;
    bool _running;

    /// <summary>The clock was set (and runs) for host time <paramref name="stamp"/>.</summary>
    public void Set(double stamp)
    {
        _stamp = stamp;
        _running = true;
    }

    /// <summary>The clock is stopped (paused, waiting): presses take its value as it is.</summary>
    public void Stop() => _running = false;

    /// <summary>
    /// The clock's value at host time <paramref name="timestamp"/>; <paramref name="clock"/> itself when the stamp is
    /// unknown (0), implausibly far, or the clock is stopped.
    /// </summary>
    public readonly float At(float clock, double timestamp, float rate)
    {
        var since = timestamp - _stamp;
        if (timestamp <= 0 || !_running || Math.Abs(since) > MaxStampDistance) return clock;
        return clock + (float)(since * rate);
    }
}
