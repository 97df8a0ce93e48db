using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>
/// A large picture drawn and written to PNG one band of rows at a time: a sheet of score pages is tens of megabytes as
/// pixels, and only a band of it is held. 8-bit RGBA, each row filtered against the one above. One instance keeps its
/// band and its output buffer from one picture to the next, so a song's sheets, drawn one after another, share them.
/// </summary>
public sealed class PngBands : IDisposable
{
    static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    readonly MemoryStream _output = new();
    SKImageInfo _info;
    SKSurface? _surface;
    byte[] _pixels = [];

    /// <inheritdoc cref="Write"/>
    public static byte[] Render(int width, int height, int bandHeight, Action<SKCanvas, int> draw)
    {
        using var bands = new PngBands();
        return bands.Write(width, height, bandHeight, draw);
    }

    /// <param name="draw">Draws the band whose top row is given, on a canvas already moved so the picture's own coordinates apply.</param>
    public byte[] Write(int width, int height, int bandHeight, Action<SKCanvas, int> draw)
    {
        _output.SetLength(0);
        WriteChunk(_output, "IHDR", header =>
        {
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            header[10] = header[11] = header[12] = 0;
        }, 13, prefix: s_signature);
        var info = new SKImageInfo(width, Math.Min(bandHeight, height), SKColorType.Rgba8888, SKAlphaType.Premul);
        var surface = Band(info);
        // read back a row at a time: a band's copy would be as large again as the band
        var straight = new SKImageInfo(width, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        int stride = width * 4;
        var pixels = _pixels;
        nint address = Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0);
        var above = new byte[stride];
        var row = new byte[stride + 1];
        using (var idat = new IdatStream(_output))
        using (var zlib = new ZLibStream(idat, CompressionLevel.Fastest))
        {
            for (int top = 0; top < height; top += info.Height)
            {
                int rows = Math.Min(info.Height, height - top);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Save();
                canvas.Translate(0, -top);
                draw(canvas, top);
                canvas.Restore();
                var current = pixels.AsSpan(0, stride);
                for (int y = 0; y < rows; y++)
                {
                    if (!surface.ReadPixels(straight, address, stride, 0, y)) throw new InvalidOperationException("the drawn band could not be read");
                    row[0] = 2; // "up": most of a page repeats the row above
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(current[i] - above[i]);
                    zlib.Write(row);
                    current.CopyTo(above);
                }
            }
        }
        WriteChunk(_output, "IEND", _ => { }, 0);
        return _output.ToArray();
    }

    /// <summary>The band's surface and the row its pixels are read into, made again only for a band of another size.</summary>
    SKSurface Band(SKImageInfo info)
    {
        if (_surface is not null && _info == info) return _surface;
        _surface?.Dispose();
        _info = info;
        _surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"no {info.Width}x{info.Height} surface");
        // pinned: Skia reads the band into it
        _pixels = GC.AllocateArray<byte>(info.Width * 4, pinned: true);
        return _surface;
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
    }

    static void WriteChunk(Stream output, string type, SpanAction fill, int length, byte[]? prefix = null)
    {
        if (prefix is not null) output.Write(prefix);
        var chunk = new byte[8 + length + 4];
        BinaryPrimitives.WriteInt32BigEndian(chunk, length);
        for (int i = 0; i < 4; i++) chunk[4 + i] = (byte)type[i];
        fill(chunk.AsSpan(8, length));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + length), Crc32.HashToUInt32(chunk.AsSpan(4, 4 + length)));
        output.Write(chunk);
    }

    delegate void SpanAction(Span<byte> data);

    /// <summary>The compressed rows as IDAT chunks of up to 64 KB.</summary>
    sealed class IdatStream(Stream output) : Stream
    {
        const int ChunkSize = 65536;
        readonly byte[] _buffer = new byte[ChunkSize];
        int _filled;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, ChunkSize - _filled);
                data[..n].CopyTo(_buffer.AsSpan(_filled));
                _filled += n;
                data = data[n..];
                if (_filled == ChunkSize) Emit();
            }
        }

        void Emit()
        {
            if (_filled == 0) return;
            var filled = _buffer.AsSpan(0, _filled).ToArray();
            WriteChunk(output, "IDAT", d => filled.CopyTo(d), filled.Length);
            _filled = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Emit();
            base.Dispose(disposing);
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
