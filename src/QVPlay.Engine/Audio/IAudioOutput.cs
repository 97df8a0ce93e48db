namespace QVPlay.Engine.Audio;

/// <summary>Where the mix goes: a device, nowhere, or memory for tests.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
}

/// <summary>For machines without sound: the game runs silently.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public int SampleRate => 48000;
    public int Channels => 2;
    public void Dispose() { }
}
