using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>Hands every block to each of its sinks in turn.</summary>
public sealed class PcmFanOut(params IPcmSink[] sinks) : IPcmSink
{
    public void Write(ReadOnlySpan<float> interleaved)
    {
        foreach (var sink in sinks) sink.Write(interleaved);
    }

    public void End()
    {
        foreach (var sink in sinks) sink.End();
    }
}
