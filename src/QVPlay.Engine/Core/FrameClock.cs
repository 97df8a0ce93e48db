namespace QVPlay.Engine;

/// <summary>Frame time as the game reads it; advanced once per frame by the host loop.</summary>
public sealed class FrameClock
{
    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frame time smoothed over recent frames (what a frame-rate meter shows).</summary>
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Frames completed so far; the frame being run has this number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 freezes scaled waits and scaled motion.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Upper bound for one frame's delta so a stall does not teleport everything.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0f;
        UnscaledDeltaTime = unscaledSeconds;
        var clamped = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        DeltaTime = clamped * TimeScale;
        UnscaledTime += unscaledSeconds;
        Time += DeltaTime;
        SmoothDeltaTime += (clamped - SmoothDeltaTime) * 0.2f;
    }

    internal void EndFrame() => FrameCount++;
}
