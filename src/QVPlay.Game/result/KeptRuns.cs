using System.Text;
using System.Text.Json;
using QVPlay.Engine;
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Results;

/// <summary>One bar of a kept run: misses, timed presses and the sum of their distances from their notes.</summary>
public sealed record KeptBar(int Bar, int Misses, int Presses, double AbsOffsetMs);

/// <summary>What a run left of each bar it played.</summary>
public sealed record KeptRun(List<KeptBar> Bars);

/// <summary>
/// The last few runs of each song and difficulty, kept on this device (one small file per song under the data
/// folder, replaced whole through a temporary file). A file that cannot be read is left out with a log line.
/// </summary>
public sealed class KeptRuns
{
    public const int RunsKept = 5;
    public const string FolderName = "KeptRuns";

    readonly string _folder;
    readonly Log _log;

    public KeptRuns(string folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    public static KeptRuns For(EngineHost host) => new(Path.Combine(GameFolders.For(host).AppDataFolder, FolderName), host.Log);

    sealed record StoredRuns(List<KeptRun> Runs);

    static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    /// <summary>The file of a song: ids are catalogue text, so anything but letters and digits becomes "_".</summary>
    public string PathOf(string song, int difficulty)
    {
        var name = new StringBuilder(song.Length + 8);
        foreach (var c in song) name.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        name.Append('-').Append(difficulty).Append(".json");
        return Path.Combine(_folder, name.ToString());
    }

    public List<KeptRun> Load(string song, int difficulty)
    {
        var path = PathOf(song, difficulty);
        if (!File.Exists(path)) return new();
        try
        {
            var stored = JsonSerializer.Deserialize<StoredRuns>(File.ReadAllBytes(path), s_json);
            var runs = stored?.Runs?.Where(r => r?.Bars != null && r.Bars.TrueForAll(b => b != null)).ToList();
            if (runs != null) return runs;
            _log.Warning($"kept runs: {Path.GetFileName(path)} holds no runs; left out");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"kept runs: {Path.GetFileName(path)} cannot be read ({e.Message}); left out");
        }
        return new();
    }

    /// <summary>Adds a run to the song's last runs (the oldest beyond <see cref="RunsKept"/> dropped) and returns them.</summary>
    public List<KeptRun> Add(string song, int difficulty, KeptRun run)
    {
        var runs = Load(song, difficulty);
        runs.Add(run);
        if (runs.Count > RunsKept) runs.RemoveRange(0, runs.Count - RunsKept);
        var path = PathOf(song, difficulty);
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(new StoredRuns(runs), s_json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"kept runs: {Path.GetFileName(path)} not written ({e.Message})");
        }
        return runs;
    }
}
