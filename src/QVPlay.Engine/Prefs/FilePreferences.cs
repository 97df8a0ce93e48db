using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Prefs;

/// <summary>
/// Preferences kept in one JSON file. Changes stay in memory until <see cref="Save"/> or <see cref="SaveIfDirty"/>
/// (the loop calls it once per frame), so a burst of sets costs one write. Every write replaces the file atomically.
/// Two programs may share the data folder (the window and a <c>play</c> run): a write takes the folder's lock, reads
/// the file again and lays only this store's own changes over it, so neither loses what the other set.
/// A getter asked for another type than the one stored returns its default.
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    public const string DefaultFileName = "prefs.json";
    public const string DefaultKeyFileName = "prefs.key";

    readonly object _gate = new();
    readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _protected = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly IKeyStore _keyStore;
    // what this store changed since its last write (null: deleted), laid over the file as it is then
    readonly Dictionary<string, PrefValue?> _changes = new(StringComparer.Ordinal);
    bool _clearedAll;
    bool _dirty;
    string? _failure;
    // the write SaveIfDirtyInBackground started, while it runs
    volatile Task? _writing;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="keyStore">Where the key of protected entries lives; a key file beside the preferences by default.</param>
    public FilePreferences(string folder, Log log, IKeyStore? keyStore = null, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        _log = log;
        _keyStore = keyStore ?? new KeyFileStore(Path.Combine(folder, DefaultKeyFileName), log);
        // Must come last, since loading uses the path, the log and the key store assigned above.
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while changes are not yet on disk.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? v.AsInt() : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? v.AsFloat() : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    /// <summary>
    /// Null is stored as an empty string, so the key then exists and HasKey returns true.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _changes[key] = null;
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _changes.Clear();
            _clearedAll = true;
            _dirty = true;
        }
    }

    public void Protect(string key)
    {
        lock (_gate)
        {
            // an entry already held in the clear gets sealed on the next write
            if (_protected.Add(key) && _values.TryGetValue(key, out var v))
            {
                _changes[key] = v;
                _dirty = true;
            }
        }
    }

    public bool IsProtected(string key)
    {
        lock (_gate) return _protected.Contains(key);
    }

    /// <summary>
    /// Writes the store now, waiting a moment for another program's write to finish. A failed write is logged and
    /// retried by the next save; it never throws.
    /// </summary>
    public void Save()
    {
        lock (_gate) WriteLocked(LockWait);
    }

    /// <summary>Writes only when something changed since the last write; while another program writes, the next call does.</summary>
    public void SaveIfDirty()
    {
        lock (_gate)
        {
            if (_dirty) WriteLocked(TimeSpan.Zero);
        }
    }

    /// <summary>
    /// Starts the write of <see cref="SaveIfDirty"/> on the thread pool and returns: a write flushes a file to disk,
    /// 2-36 ms on the frame's thread while other work kept the disk busy. While one runs, a call does nothing (the
    /// next one after it writes what changed meanwhile); a get or set meanwhile waits for the write's end.
    /// </summary>
    public void SaveIfDirtyInBackground()
    {
        if (_writing is { IsCompleted: false }) return;
        lock (_gate)
        {
            if (!_dirty) return;
            _writing = Task.Run(() =>
            {
                try
                {
                    lock (_gate)
                    {
                        if (_dirty) WriteLocked(TimeSpan.Zero);
                    }
                }
                catch (Exception e)
                {
                    // said where the frame's own write would have thrown; the next save tries again
                    _log.Error($"preferences not saved to {FilePath}: {e.GetType().Name}: {e.Message}");
                }
            });
        }
    }

    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    public string LockPath => FilePath + ".lock";

    public void Dispose()
    {
        lock (_gate)
        {
            if (_dirty) WriteLocked(LockWait);
        }
    }

    /// <summary>
    /// Renames the damaged file, for example to prefs.json.corrupt-1, so that the next write does
    /// not replace its content. If the rename fails, loading still goes on with an empty store.
    /// </summary>
    void SetAsideDamaged(string reason)
    {
        try
        {
            var aside = SetAside.Move(FilePath, "corrupt");
            _log.Warning($"preference file is damaged ({reason}); moved to {Path.GetFileName(aside)}, starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preference file is damaged ({reason}) and could not be moved aside ({e.Message}); starting empty");
        }
    }

    /// <summary>
    /// Turns a key store failure into null so that loading can continue with the clear entries.
    /// WriteLocked calls the store directly instead, because there a missing key has to abort the
    /// write.
    /// </summary>
    byte[]? TryGetKey()
    {
        try
        {
            return _keyStore.GetOrCreateKey();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            _log.Error($"preference key not available: {e.Message}");
            return null;
        }
    }

    bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        lock (_gate)
        {
            // A value of another kind also yields false, so callers parse the text only when its
            // kind matches.
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    void Set(string key, PrefValue value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _changes[key] = value;
            _dirty = true;
        }
    }

    void WriteLocked(TimeSpan wait)
    {
        try
        {
            using var folderLock = FolderLock.TryTake(LockPath, wait);
            if (folderLock is null) return; // another program is writing: still dirty, so a later save writes
            var onDisk = _clearedAll ? new List<StoredEntry>() : ReadForMerge();
            var entries = new List<StoredEntry>(onDisk.Count + _changes.Count);
            byte[]? key = null;
            foreach (var e in onDisk)
                if (!_changes.ContainsKey(e.Name)) entries.Add(e);
            foreach (var (name, v) in _changes)
            {
                if (v is not { } value) continue;
                if (_protected.Contains(name))
                {
                    key ??= _keyStore.GetOrCreateKey();
                    entries.Add(new StoredEntry(name, value.Kind, null, EntrySeal.Seal(key, name, value.Text)));
                }
                else
                {
                    entries.Add(new StoredEntry(name, value.Kind, value.Text, null));
                }
            }
            AtomicFile.Write(FilePath, PrefsFileFormat.Write(entries));
            // what the other program set is seen here from now on
            _values.Clear();
            Adopt(onDisk.Where(e => !_changes.ContainsKey(e.Name)));
            foreach (var (name, v) in _changes)
                if (v is { } value) _values[name] = value;
            _changes.Clear();
            _clearedAll = false;
            _dirty = false;
            if (_failure is not null) _log.Info($"preferences saved to {FilePath} again");
            _failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // retried every frame: said once per cause, not once per frame
            if (e.Message != _failure) _log.Error($"preferences not saved to {FilePath}: {e.Message}");
            _failure = e.Message;
        }
    }

    // The file as another program may have left it; one that cannot be read is replaced by this store's view.
    List<StoredEntry> ReadForMerge()
    {
        try
        {
            if (!File.Exists(FilePath)) return new List<StoredEntry>();
            return PrefsFileFormat.Read(File.ReadAllBytes(FilePath), new List<string>());
        }
        catch (FormatException)
        {
            foreach (var (name, v) in _values) _changes.TryAdd(name, v);
            return new List<StoredEntry>();
        }
    }

    void Load()
    {
        AtomicFile.DeleteStaleTemps(FilePath);
        if (!File.Exists(FilePath)) return;
        List<StoredEntry> entries;
        var dropped = new List<string>();
        try
        {
            entries = PrefsFileFormat.Read(File.ReadAllBytes(FilePath), dropped);
        }
        catch (FormatException e)
        {
            SetAsideDamaged(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preference file {FilePath} not readable ({e.Message}); starting empty");
            return;
        }
        if (dropped.Count > 0)
        {
            _log.Warning($"preference entries {string.Join(", ", dropped.Select(d => "'" + d + "'"))} are malformed; dropped, the others kept");
            _dirty = true;
        }
        if (Adopt(entries)) _dirty = true;
    }

    /// <summary>Takes stored entries into memory, opening sealed ones; true when one had to be dropped.</summary>
    bool Adopt(IEnumerable<StoredEntry> entries)
    {
        var dropped = false;
        byte[]? key = null;
        foreach (var e in entries)
        {
            if (e.Sealed is null)
            {
                _values[e.Name] = new PrefValue(e.Kind, e.Value!);
                continue;
            }
            _protected.Add(e.Name);
            key ??= TryGetKey();
            var text = key is null ? null : EntrySeal.Open(key, e.Name, e.Sealed);
            if (text is null || !new PrefValue(e.Kind, text).IsWellFormed)
            {
                _log.Warning($"protected preference '{e.Name}' could not be opened with this user's key; dropped");
                _changes[e.Name] = null;
                dropped = true;
                continue;
            }
            _values[e.Name] = new PrefValue(e.Kind, text);
        }
        return dropped;
    }
}
