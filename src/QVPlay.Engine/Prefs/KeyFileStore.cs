using System.Security.Cryptography;

namespace QVPlay.Engine.Prefs;

/// <summary>
/// A 32-byte random key in a file only the user may read (mode 600 where the OS has Unix modes).
/// A damaged key file is set aside and a new key made; entries sealed under the old key are then lost, not misread.
/// </summary>
public sealed class KeyFileStore : IKeyStore
{
    public const int KeySize = 32;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly string _path;
    readonly Log _log;
    readonly object _gate = new();
    byte[]? _key;

    public KeyFileStore(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string Path => _path;

    public byte[] GetOrCreateKey()
    {
        lock (_gate)
        {
            _key ??= ReadOrCreate();
            return _key;
        }
    }

    byte[] ReadOrCreate()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(_path))
            {
                var bytes = File.ReadAllBytes(_path);
                if (bytes.Length == KeySize)
                {
                    RestrictMode();
                    return bytes;
                }
                var aside = SetAside.Move(_path, "corrupt");
                _log.Warning($"preference key file has the wrong size ({bytes.Length} bytes); moved to {System.IO.Path.GetFileName(aside)}, a new key is made");
            }
            if (TryCreate(out var created)) return created;
        }
        throw new IOException($"could not create the preference key file {_path}");
    }

    bool TryCreate(out byte[] key)
    {
        key = RandomNumberGenerator.GetBytes(KeySize);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using var fs = new FileStream(_path, options);
            fs.Write(key);
            fs.Flush(flushToDisk: true);
            return true;
        }
        catch (IOException) when (File.Exists(_path))
        {
            // another writer made it first; read theirs
            return false;
        }
    }

    void RestrictMode()
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(_path) & ~OwnerOnly) != 0) File.SetUnixFileMode(_path, OwnerOnly);
    }
}
