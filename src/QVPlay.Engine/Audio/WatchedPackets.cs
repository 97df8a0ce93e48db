using NVorbis.Contracts;

namespace QVPlay.Engine.Audio;

/// <summary>
/// The Ogg stream's packets as the Vorbis decoder takes them, with the decode's cancellation checked before each
/// one, so a damaged file is stopped between packets. Granule positions are not handed on: NVorbis trims a stream's
/// end by them, and a last granule lower than what the decoder has made (a damaged block size) sends its read loop
/// round for ever without a packet. The clip's length comes from the last page's granule and is cut there anyway.
/// </summary>
sealed class WatchedPackets(IPacketProvider inner, CancellationToken token) : IPacketProvider
{
    public bool CanSeek => false;

    public int StreamSerial => inner.StreamSerial;

    public IPacket GetNextPacket()
    {
        token.ThrowIfCancellationRequested();
        return inner.GetNextPacket() is { } packet ? new Packet(packet) : null!;
    }

    public IPacket PeekNextPacket()
    {
        token.ThrowIfCancellationRequested();
        return inner.PeekNextPacket() is { } packet ? new Packet(packet) : null!;
    }

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) =>
        throw new NotSupportedException("clips are decoded front to back");

    public long GetGranuleCount() => throw new NotSupportedException("the clip's length is read from the file");

    sealed class Packet(IPacket inner) : IPacket
    {
        public bool IsResync => inner.IsResync;
        public bool IsShort => inner.IsShort;
        public long? GranulePosition => null;
        public bool IsEndOfStream => inner.IsEndOfStream;
        public int BitsRead => inner.BitsRead;
        public int BitsRemaining => inner.BitsRemaining;
        public int ContainerOverheadBits => inner.ContainerOverheadBits;
        public ulong TryPeekBits(int count, out int bitsRead) => inner.TryPeekBits(count, out bitsRead);
        public void SkipBits(int count) => inner.SkipBits(count);
        public ulong ReadBits(int count) => inner.ReadBits(count);
        public void Done() => inner.Done();
        public void Reset() => inner.Reset();
    }
}
