using System.Collections.Concurrent;
using QVPlay.Content.Midi;
using QVPlay.Server.Hosting;

namespace QVPlay.Desktop.MySongs;

/// <summary>
/// The player's "My songs" folder and the files dropped on the window, imported one at a time off the main thread
/// into the built-in server's content, which then lists them. A file put into the folder while the game runs is
/// taken in once it has stopped growing; a dropped file is copied into the folder once it imported well, so a broken
/// one leaves nothing behind.
/// </summary>
public sealed class MySongsFolder : IMySongs, IDisposable
{
    /// <summary>A file still written to (a copy in progress) is left until it has not changed for this long.</summary>
    static readonly TimeSpan s_settled = TimeSpan.FromMilliseconds(500);

    readonly string _content;
    readonly bool _piano;
    readonly Func<RunningServer?> _server;
    readonly Action<string> _log;
    readonly BlockingCollection<(string Path, bool Dropped, HandRequest? Hands, int Semitones)> _queue = new();
    readonly ConcurrentDictionary<string, byte> _pending = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();
    FileSystemWatcher? _watcher;
    Task? _worker;
    int _disposed;
    readonly Lock _gate = new();
    volatile MySongsState _state = MySongsState.Idle;

    /// <param name="content">The built-in server's content folder.</param>
    /// <param name="server">The built-in server once it runs (imports wait for it).</param>
    public MySongsFolder(string folder, string content, bool piano, Func<RunningServer?> server, Action<string> log)
    {
        Folder = folder;
        _content = content;
        _piano = piano;
        _server = server;
        _log = log;
    }

    public const string FolderName = "My songs";

    public string Folder { get; }

    public MySongsState State => _state;

    /// <summary>Creates the folder, queues the files it holds that are not songs yet, and watches it for new ones.</summary>
    public void Start()
    {
        Directory.CreateDirectory(Folder);
        _watcher = new FileSystemWatcher(Folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Created += (_, e) => Queue(e.FullPath, false);
        _watcher.Changed += (_, e) => Queue(e.FullPath, false);
        _watcher.Renamed += (_, e) => Queue(e.FullPath, false);
        _watcher.EnableRaisingEvents = true;
        foreach (var file in Directory.EnumerateFiles(Folder).Order(StringComparer.Ordinal)) Queue(file, false);
        _worker = Task.Run(WorkAsync);
    }

    /// <summary>Files dropped on the window: the MIDI files among them are imported, the others refused.</summary>
    public void Drop(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (MySongImport.IsMidiFile(file)) Queue(file, true);
            else Fail($"{Path.GetFileName(file)} is not a MIDI file: drop a .mid, .midi or .kar file.");
        }
    }

    public void Choose(string file, IReadOnlyList<int> right, IReadOnlyList<int> left, int semitones, IReadOnlyList<int>? drums = null)
    {
        if (!_queue.IsAddingCompleted) _queue.Add((file, false, new HandRequest(right, left) { Drums = drums ?? [] }, semitones));
    }

    public async Task<TrackSound?> ListenAsync(string file, int track)
    {
        try
        {
            return await Task.Run(() => MySongParts.Listen(file, track), _stop.Token);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or FormatException or UnauthorizedAccessException or OperationCanceledException)
        {
            _log($"My songs: track {track} of {Path.GetFileName(file)} could not be played: {e.Message}");
            return null;
        }
    }

    void Queue(string path, bool dropped)
    {
        if (!MySongImport.IsMidiFile(path) || !_pending.TryAdd(path, 0)) return;
        if (!_queue.IsAddingCompleted) _queue.Add((path, dropped, null, 0));
    }

    async Task WorkAsync()
    {
        try
        {
            foreach (var (path, dropped, hands, semitones) in _queue.GetConsumingEnumerable(_stop.Token))
            {
                await SettledAsync(path);
                _pending.TryRemove(path, out _);
                if (!File.Exists(path)) continue;
                await ImportAsync(path, dropped, hands, semitones);
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task SettledAsync(string path)
    {
        while (!_stop.IsCancellationRequested && File.Exists(path) && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < s_settled)
            await Task.Delay(s_settled / 5, _stop.Token);
        // the server lists nothing until it runs
        while (!_stop.IsCancellationRequested && _server() is null) await Task.Delay(200, _stop.Token);
    }

    /// <param name="hands">The player's choice of parts (the file is a song already), or null for the importer's.</param>
    /// <param name="semitones">The key the player chose, away from the file's.</param>
    async Task ImportAsync(string path, bool dropped, HandRequest? hands, int semitones)
    {
        string name = Path.GetFileName(path);
        try
        {
            var id = MySongImport.IdFor(await File.ReadAllBytesAsync(path, _stop.Token));
            if (hands is null && MySongImport.IsListed(_content, id, _piano))
            {
                if (dropped) KeepCopy(path);
                return;
            }
            Update(s => s with { Working = name, Progress = 0 });
            var record = await Task.Run(() => MySongImport.Import(path, _content, _piano, DateOnly.FromDateTime(DateTime.Now), hands,
                progress: (done, _) => Update(s => s with { Progress = done }), semitones), _stop.Token);
            if (_server() is { } server) await server.ReloadCatalogueAsync(_piano);
            var kept = dropped ? KeepCopy(path) : path;
            _log($"My songs: {name} imported as {record.Id} \"{record.Title}\"");
            // the parts are offered after the importer chose them; the player's own choice is final
            var parts = hands is null ? MySongParts.Of(kept, _piano) : null;
            Update(s => s with { Added = s.Added + 1, LastAdded = record.Title, LastFile = kept, Parts = parts, Piano = _piano, Working = null, Progress = 0 });
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            Update(s => s with { Working = null, Progress = 0 });
            Fail($"{name} could not be opened: {e.Message.TrimEnd('.')}.");
        }
    }

    /// <summary>A dropped file is kept in the folder, under a free name when another file has its name; returns the kept file.</summary>
    string KeepCopy(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) == Path.GetFullPath(Folder)) return path;
        var bytes = File.ReadAllBytes(path);
        string stem = Path.GetFileNameWithoutExtension(path), extension = Path.GetExtension(path);
        for (int n = 1; ; n++)
        {
            string target = Path.Combine(Folder, n == 1 ? stem + extension : $"{stem} ({n}){extension}");
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)) return target;
            if (File.Exists(target)) continue;
            // taken as a song already: the watcher finds it listed
            File.Copy(path, target);
            return target;
        }
    }

    // the worker and the window's drop both change the state
    void Update(Func<MySongsState, MySongsState> change)
    {
        lock (_gate) _state = change(_state);
    }

    void Fail(string why)
    {
        _log("My songs: " + why);
        Update(s => s with { Failures = s.Failures + 1, LastFailure = why });
    }

    // The window lets it go, and so does the engine whose service it is.
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _queue.CompleteAdding();
        _watcher?.Dispose();
        try { _worker?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
