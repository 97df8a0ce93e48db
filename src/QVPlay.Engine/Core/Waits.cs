namespace QVPlay.Engine;

/// <summary>
/// What a frame task may yield: null (the next frame), <see cref="Wait.EndOfFrame"/>, <see cref="WaitSeconds"/>,
/// <see cref="WaitSecondsUnscaled"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, an <see cref="IAsyncOperation"/>
/// (a request, until done), another <see cref="FrameTask"/> (until it ends) or a nested routine.
/// </summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait() { }
}

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
