using System.Collections.Concurrent;
using System.Text.Json;
using QVPlay.Content.Catalogue;
using QVPlay.Server.Seeding;
using QVPlay.Server.Store;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Hosting;

/// <summary>
/// The rendered music list per instrument and size column. It changes only on import, so a short
/// lifetime keeps every instance over a shared database current without a read per request.
/// </summary>
public sealed class CatalogueCache(IStore store, TimeSpan lifetime)
{
    private sealed record Entry(string Reply, DateTime Expires);

    private readonly ConcurrentDictionary<(string, string?), Entry> _entries = new();

    public const string NoMusic = "no Music List";
    public const string Success = "Succesfully Music List!";

    public async Task<string> ReplyAsync(string instrument, string? sizeColumn)
    {
        var key = (instrument, sizeColumn);
        if (_entries.TryGetValue(key, out var entry) && entry.Expires > DateTime.UtcNow) return entry.Reply;
        // Songs stored before today's import rules are checked again: one line the game cannot read fails its whole list.
        var songs = (await store.ReadSongsAsync(instrument))
            .Select(json => JsonSerializer.Deserialize<SongRecord>(json, ContentTables.Json))
            .Where(song => song is not null && song.Problem() is null)
            .ToList();
        var reply = songs.Count == 0
            ? Reply.Lines(NoMusic)
            : Reply.Lines(Success, songs.Select(song => song!.ReplyLine(sizeColumn)));
        _entries[key] = new Entry(reply, DateTime.UtcNow + lifetime);
        return reply;
    }

    private sealed record Ids(HashSet<string> MusicIds, DateTime Expires);

    private readonly ConcurrentDictionary<string, Ids> _ids = new();

    /// <summary>Whether the instrument's catalogue lists the song (as seeded; ids compare exactly).</summary>
    public async Task<bool> ListsAsync(string instrument, string musicId)
    {
        if (!_ids.TryGetValue(instrument, out var ids) || ids.Expires <= DateTime.UtcNow)
        {
            var set = (await store.ReadSongsAsync(instrument))
                .Select(json => JsonSerializer.Deserialize<SongRecord>(json, ContentTables.Json)?.Id)
                .OfType<string>()
                .ToHashSet(StringComparer.Ordinal);
            _ids[instrument] = ids = new Ids(set, DateTime.UtcNow + lifetime);
        }
        return ids.MusicIds.Contains(musicId);
    }

    public void Invalidate()
    {
        _entries.Clear();
        _ids.Clear();
    }
}
