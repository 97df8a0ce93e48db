using System.Text.Json;
using QVPlay.Server.Accounts;
using QVPlay.Server.Store;

namespace QVPlay.Server.Seeding;

/// <summary>
/// Loads the content folder's store/ tables into the store at start. Every file is optional; a broken
/// file is reported and skipped, the rest still load.
/// </summary>
public sealed class ContentSeeder(IStore store, ILogger logger)
{
    public static readonly string[] Instruments = ["piano", "drum"];

    public async Task SeedAsync(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, "store");
        if (!Directory.Exists(folder))
        {
            logger.LogInformation("No seed tables in the content folder; the store keeps what it has");
            return;
        }
        foreach (var instrument in Instruments)
        {
            await LoadAsync(Path.Combine(folder, $"init.{instrument}.json"), json => SeedInitAsync(instrument, json));
            await ImportCatalogueAsync(folder, instrument);
            var languages = Path.Combine(folder, "language", instrument);
            foreach (var letter in ContentTables.LanguageLetters)
                await LoadAsync(Path.Combine(languages, letter + ".json"), json => SeedLanguageAsync(instrument, letter.ToString(), json));
        }
        foreach (var letter in ContentTables.LanguageLetters)
            await LoadAsync(Path.Combine(folder, "tips", letter + ".json"), json => SeedTipsAsync(letter.ToString(), json));
    }

    /// <summary>Adds or replaces the songs of catalogue.{instrument}.json in a folder; returns how many.</summary>
    public async Task<int> ImportCatalogueAsync(string folder, string instrument)
    {
        var count = 0;
        await LoadAsync(Path.Combine(folder, $"catalogue.{instrument}.json"), async json =>
        {
            var songs = JsonSerializer.Deserialize<List<SongRecord>>(json, ContentTables.Json) ?? [];
            var good = new List<(string, string)>();
            foreach (var song in songs)
            {
                if (song is null)
                    logger.LogWarning("Catalogue {Instrument}: a null entry skipped", instrument);
                else if (song.Problem() is { } problem)
                    logger.LogWarning("Catalogue {Instrument}: song {Id} skipped: {Problem}", instrument, song.Id, problem);
                else
                    good.Add((song.Id, JsonSerializer.Serialize(song, ContentTables.Json)));
            }
            await store.UpsertSongsAsync(instrument, good);
            count = good.Count;
        });
        return count;
    }

    private async Task LoadAsync(string file, Func<string, Task> load)
    {
        if (!File.Exists(file)) return;
        try
        {
            await load(await File.ReadAllTextAsync(file));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or NotSupportedException)
        {
            logger.LogWarning("Seed file {File} skipped: {Error}", Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(file)!)!, file), e.Message);
        }
    }

    private async Task SeedInitAsync(string instrument, string json)
    {
        var record = JsonSerializer.Deserialize<InitRecord>(json, ContentTables.Json) ?? throw new InvalidDataException("empty");
        if (record.Problem() is { } problem) throw new InvalidDataException(problem);
        await store.WriteDocumentAsync(ContentTables.InitName(instrument), JsonSerializer.Serialize(record, ContentTables.Json));
    }

    private async Task SeedLanguageAsync(string instrument, string letter, string json)
    {
        // Read as a document to keep the table's order and to refuse a key given twice.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object of key and text");
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"entry {property.Name} is not a text");
            var text = property.Value.GetString()!;
            if (!seen.Add(property.Name)) throw new InvalidDataException($"key {property.Name} occurs twice");
            if (property.Name.Length == 0 || !InputRules.IsPlain(property.Name) || !InputRules.IsPlain(text))
                throw new InvalidDataException($"entry {property.Name} holds a separator or line break");
            entries.Add(new(property.Name, text));
        }
        await store.WriteDocumentAsync(ContentTables.LanguageName(instrument, letter), JsonSerializer.Serialize(entries, ContentTables.Json));
    }

    private async Task SeedTipsAsync(string letter, string json)
    {
        var tips = JsonSerializer.Deserialize<List<string>>(json, ContentTables.Json) ?? [];
        if (tips.Any(t => t is null)) throw new InvalidDataException("a tip is null");
        if (tips.Any(t => t.Contains('=') || !InputRules.IsPlain(t)))
            throw new InvalidDataException("a tip holds \"=\", \"|\" or a line break");
        await store.WriteDocumentAsync(ContentTables.TipsName(letter), JsonSerializer.Serialize(tips, ContentTables.Json));
    }
}
