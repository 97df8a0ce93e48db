/*
 * Copies the JSON seed files under the content folder into the store, checking them on the way.
 * SeedAsync walks the instruments and language letters and passes each file to LoadAsync, which
 * reads it, calls the matching seeding method and turns the expected failures into a warning.
 * Lists and tables are cut up by SeedRecords, so Parse and Skip can drop one bad entry with its
 * line number, while the start-up record is accepted or refused whole. Each method writes to the
 * store after its checks, so a refused file leaves the stored document as it was.
 */
using System.Text.Json;
using QVPlay.Content.Catalogue;
using QVPlay.Server.Accounts;
using QVPlay.Server.Store;

namespace QVPlay.Server.Seeding;

/// <summary>
/// Loads the content folder's store/ tables into the store at start. Every file is optional; an unreadable or
/// broken file is reported and skipped, and so is a bad entry of a list or table, with its line; the rest still load.
/// </summary>
public sealed class ContentSeeder(IStore store, ILogger logger)
{
    public static readonly string[] Instruments = ["piano", "drum"];

    public async Task SeedAsync(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, "store");
        if (!Directory.Exists(folder))
        {
            // A missing folder is normal: nothing is cleared, and seeding ends here.
            logger.LogInformation("No seed tables in the content folder; the store keeps what it has");
            return;
        }
        foreach (var instrument in Instruments)
        {
            await LoadAsync(Path.Combine(folder, $"init.{instrument}.json"), json => SeedInitAsync(instrument, json));
            // The returned count is not needed here; it serves callers that import a catalogue on
            // its own.
            await ImportCatalogueAsync(folder, instrument);
            var languages = Path.Combine(folder, "language", instrument);
            foreach (var letter in ContentTables.LanguageLetters)
            {
                var file = Path.Combine(languages, letter + ".json");
                await LoadAsync(file, json => SeedLanguageAsync(file, instrument, letter.ToString(), json));
            }
        }
        foreach (var letter in ContentTables.LanguageLetters)
        {
            var file = Path.Combine(folder, "tips", letter + ".json");
            await LoadAsync(file, json => SeedTipsAsync(file, letter.ToString(), json));
        }
    }

    /// <summary>Adds or replaces the songs of catalogue.{instrument}.json in a folder; returns how many.</summary>
    public async Task<int> ImportCatalogueAsync(string folder, string instrument)
    {
        // Stays 0 when the file is absent or LoadAsync skips it, since neither case reaches the
        // assignment after the store call.
        var count = 0;
        var file = Path.Combine(folder, $"catalogue.{instrument}.json");
        await LoadAsync(file, async bytes =>
        {
            var good = new List<(string, string)>();
            foreach (var record in SeedRecords.Items(bytes))
            {
                var song = Parse<SongRecord>(file, record);
                // Parse has already logged the entry, so no second warning is given.
                if (song is null) continue;
                if (song.Problem() is { } problem)
                    Skip(file, record, $"song {song.Id}: {problem}");
                else
                    good.Add((song.Id, JsonSerializer.Serialize(song, ContentTables.Json)));
            }
            // The accepted songs go to the store in one call. Songs stored earlier but absent from
            // this file are not removed by this method.
            await store.UpsertSongsAsync(instrument, good);
            count = good.Count;
        });
        return count;
    }

    /// <summary>
    /// Runs the load inside the try, so an InvalidDataException thrown by a seeding method also
    /// ends as a warning and the next file still gets its turn. Exceptions outside the listed
    /// types, such as a database error, pass through to the caller.
    /// </summary>
    private async Task LoadAsync(string file, Func<byte[], Task> load)
    {
        if (!File.Exists(file)) return;
        try
        {
            var bytes = await File.ReadAllBytesAsync(file);
            // The UTF-8 byte order mark is three bytes long, and the JSON reader rejects it as an
            // invalid start. Cutting it off does not shift the logged line numbers, which count
            // line feeds.
            await load(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or NotSupportedException
                                       or UnauthorizedAccessException)
        {
            logger.LogWarning("Seed file {File} skipped: {Error}", Name(file), e.Message);
        }
    }

    /// <summary>The file's path from the content folder, for the log.</summary>
    private static string Name(string file) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(file)!)!, file);

    private void Skip(string file, SeedRecord record, string problem) =>
        logger.LogWarning("Seed file {File}, line {Line}: entry skipped: {Problem}", Name(file), record.Line, problem);

    /// <summary>One entry as T, or null (logged with its line) when it is null or of the wrong shape.</summary>
    private T? Parse<T>(string file, SeedRecord record) where T : class
    {
        try
        {
            // Uses the same options as the store documents, so comments and trailing commas inside
            // an entry are accepted.
            var value = JsonSerializer.Deserialize<T>(record.Json.Span, ContentTables.Json);
            if (value is null) Skip(file, record, "null");
            return value;
        }
        catch (JsonException e)
        {
            Skip(file, record, e.Message);
            return null;
        }
    }

    private async Task SeedInitAsync(string instrument, byte[] json)
    {
        // A file holding just the JSON word null gives a null record and is refused as "empty"; a
        // file with no bytes fails earlier with a JsonException.
        var record = JsonSerializer.Deserialize<InitRecord>(json, ContentTables.Json) ?? throw new InvalidDataException("empty");
        if (record.Problem() is { } problem) throw new InvalidDataException(problem);
        // The checked object is serialized anew, so comments and unknown properties of the file do
        // not reach the store.
        await store.WriteDocumentAsync(ContentTables.InitName(instrument), JsonSerializer.Serialize(record, ContentTables.Json));
    }

    private async Task SeedLanguageAsync(string file, string instrument, string letter, byte[] json)
    {
        // Kept in file order; a key given twice would fail the game's whole table, so only its first entry stays.
        var entries = new List<KeyValuePair<string, string>>();
        // Ordinal comparison makes keys that differ in case, such as "Ok" and "ok", two separate
        // entries.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in SeedRecords.Members(json))
        {
            var text = Parse<string>(file, record);
            // Members reads a property name for each entry of an object, so the key is present
            // here.
            var key = record.Key!;
            if (text is null) continue;
            // These checks run before the key is added to the set, so a rejected entry does not
            // claim its key. If the first "a" holds a line break and the second is plain, the
            // second is kept.
            if (key.Length == 0 || !InputRules.IsPlain(key) || !InputRules.IsPlain(text))
                Skip(file, record, $"entry {key} holds a separator or line break");
            else if (!seen.Add(key))
                Skip(file, record, $"key {key} occurs again");
            else
                entries.Add(new(key, text));
        }
        // Thrown before the write, so a table with nothing usable does not replace the stored one.
        if (entries.Count == 0) throw new InvalidDataException("no usable entry");
        await store.WriteDocumentAsync(ContentTables.LanguageName(instrument, letter), JsonSerializer.Serialize(entries, ContentTables.Json));
    }

    private async Task SeedTipsAsync(string file, string letter, byte[] json)
    {
        var tips = new List<string>();
        foreach (var record in SeedRecords.Items(json))
        {
            var tip = Parse<string>(file, record);
            if (tip is null) continue;
            // Tips have a stricter rule than language texts: "=" is refused as well.
            if (tip.Contains('=') || !InputRules.IsPlain(tip)) Skip(file, record, "the tip holds \"=\", \"|\" or a line break");
            else tips.Add(tip);
        }
        // As with language tables, an empty result is refused before it can overwrite the stored
        // tips.
        if (tips.Count == 0) throw new InvalidDataException("no usable tip");
        await store.WriteDocumentAsync(ContentTables.TipsName(letter), JsonSerializer.Serialize(tips, ContentTables.Json));
    }
}
