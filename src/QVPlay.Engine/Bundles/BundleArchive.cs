using System.IO.Compression;

namespace QVPlay.Engine.Bundles;

/// <summary>
/// The zip under a bundle, checked once when opened: every entry name is safe, names are unique,
/// and the declared sizes keep to the limits. Reads are bounded by the declared size, so an entry
/// that inflates past what it claims is refused. Thread-safe.
/// </summary>
sealed class BundleArchive : IDisposable
{
    readonly object _gate = new();
    readonly ZipArchive _zip;
    readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    readonly BundleLimits _limits;

    public BundleArchive(byte[] bytes, BundleLimits limits)
    {
        _limits = limits;
        if (bytes.LongLength > limits.MaxTotalBytes) throw new BundleFormatException($"bundle of {bytes.LongLength} bytes is larger than allowed");
        try
        {
            _zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new BundleFormatException("not a readable bundle archive: " + e.Message, e);
        }
        try
        {
            // the directory is read on first use, so its damage shows here
            Check();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            _zip.Dispose();
            throw new BundleFormatException("bundle directory is damaged: " + e.Message, e);
        }
        catch
        {
            _zip.Dispose();
            throw;
        }
    }

    public bool Has(string name) => _entries.ContainsKey(name);

    /// <summary>The uncompressed size the directory declares for an entry (reads never pass it); 0 when missing.</summary>
    public long SizeOf(string name) => _entries.TryGetValue(name, out var e) ? e.Length : 0;

    public byte[] Read(string name)
    {
        if (!_entries.TryGetValue(name, out var entry)) throw new BundleFormatException($"bundle has no entry '{name}'");
        lock (_gate)
        {
            try
            {
                var data = new byte[entry.Length];
                using var s = entry.Open();
                s.ReadExactly(data);
                if (s.ReadByte() != -1) throw new BundleFormatException($"entry '{name}' is longer than it declares");
                if (Crc32.Compute(data) != entry.Crc32) throw new BundleFormatException($"entry '{name}' is damaged: checksum mismatch");
                return data;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
            {
                throw new BundleFormatException($"entry '{name}' is damaged: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Reads every entry through once: each must inflate by its method to exactly its declared size and checksum.
    /// Nothing is kept, so a large bundle costs one buffer.
    /// </summary>
    /// <exception cref="BundleFormatException">The first damaged entry.</exception>
    public void VerifyAll()
    {
        var buffer = new byte[64 * 1024];
        lock (_gate)
        {
            foreach (var (name, entry) in _entries)
            {
                try
                {
                    using var s = entry.Open();
                    var crc = Crc32.Start;
                    long length = 0;
                    int n;
                    while ((n = s.Read(buffer)) > 0)
                    {
                        length += n;
                        if (length > entry.Length) throw new BundleFormatException($"entry '{name}' is longer than it declares");
                        crc = Crc32.Update(crc, buffer.AsSpan(0, n));
                    }
                    if (length != entry.Length) throw new BundleFormatException($"entry '{name}' is shorter than it declares");
                    if (Crc32.Finish(crc) != entry.Crc32) throw new BundleFormatException($"entry '{name}' is damaged: checksum mismatch");
                }
                catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
                {
                    throw new BundleFormatException($"entry '{name}' is damaged: {e.Message}", e);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) _zip.Dispose();
    }

    void Check()
    {
        if (_zip.Entries.Count > _limits.MaxEntries) throw new BundleFormatException($"bundle has {_zip.Entries.Count} entries, more than allowed");
        long total = 0;
        foreach (var e in _zip.Entries)
        {
            if (!EntryNames.IsSafe(e.FullName)) throw new BundleFormatException($"bundle entry name '{e.FullName}' is not allowed");
            if (e.Length < 0 || e.Length > _limits.MaxEntryBytes) throw new BundleFormatException($"bundle entry '{e.FullName}' of {e.Length} bytes is larger than allowed");
            total += e.Length;
            if (total > _limits.MaxTotalBytes) throw new BundleFormatException("bundle content is larger than allowed");
            if (!_entries.TryAdd(e.FullName, e)) throw new BundleFormatException($"bundle names entry '{e.FullName}' twice");
        }
    }
}
