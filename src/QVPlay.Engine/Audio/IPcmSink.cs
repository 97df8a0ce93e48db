namespace QVPlay.Engine.Audio;

/// <summary>Takes audio as it is rendered, block by block (interleaved frames), so no stage holds a whole song.</summary>
public interface IPcmSink
{
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>The last block has been written.</summary>
    void End();
}
