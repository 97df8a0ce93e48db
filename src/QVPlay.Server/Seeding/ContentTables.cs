/*
 * Fixes the document names and JSON options under which content tables are kept in the store.
 * ContentSeeder writes with these names and options and the Read methods look up the same ones, so
 * changing either affects data already stored. A missing document gives a default start-up record,
 * but null for a language table or tips.
 */
using System.Text.Json;
using QVPlay.Server.Store;

namespace QVPlay.Server.Seeding;

/// <summary>Names and JSON shapes of the content tables kept in the store.</summary>
public static class ContentTables
{
    /// <summary>
    /// The web defaults write camelCase names, match names without regard to case and accept
    /// numbers given as strings.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The ten language letters the game sends in "type".</summary>
    public const string LanguageLetters = "kectjdsvif";

    /// <summary>
    /// The length is tested first, so null and the empty string give false before the index is
    /// used. The match is case-sensitive: "k" passes, "K" does not.
    /// </summary>
    public static bool IsLanguage(string? letter) => letter is { Length: 1 } && LanguageLetters.Contains(letter[0]);

    public static string InitName(string instrument) => "init." + instrument;
    public static string LanguageName(string instrument, string letter) => $"language.{instrument}.{letter}";
    public static string TipsName(string letter) => "tips." + letter;

    public static async Task<InitRecord> ReadInitAsync(IStore store, string instrument)
    {
        var json = await store.ReadDocumentAsync(InitName(instrument));
        // Without a seeded record the caller still gets a complete one, with its versions and
        // flags at zero.
        return json is null ? InitRecord.Default(instrument) : JsonSerializer.Deserialize<InitRecord>(json, Json)!;
    }

    /// <summary>Language entries in table order, or null when the table does not exist.</summary>
    public static async Task<List<KeyValuePair<string, string>>?> ReadLanguageAsync(IStore store, string instrument, string letter)
    {
        var json = await store.ReadDocumentAsync(LanguageName(instrument, letter));
        return json is null ? null : JsonSerializer.Deserialize<List<KeyValuePair<string, string>>>(json, Json);
    }

    public static async Task<List<string>?> ReadTipsAsync(IStore store, string letter)
    {
        var json = await store.ReadDocumentAsync(TipsName(letter));
        return json is null ? null : JsonSerializer.Deserialize<List<string>>(json, Json);
    }
}
