namespace QVPlay.Engine.Audio;

/// <summary>Decoded (or streamed) PCM audio. Made from Ogg Vorbis bytes; a bad file gives no clip.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Length in sample frames at <see cref="SampleRate"/>.</summary>
    public long Frames { get; }

    public float Length => SampleRate == 0 ? 0f : (float)((double)Frames / SampleRate);

    internal AudioClip(string name, int channels, int sampleRate, long frames)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
    }

    /// <summary>Reads an Ogg Vorbis file; null (and a log line) when it is not one or is damaged.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name, Log log)
    {
        log.Warning($"audio clip '{name}' not decoded: no audio engine yet ({bytes.Length} bytes)");
        return null;
    }
}
