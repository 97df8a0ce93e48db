/*
 * Writes and reads the JSON store records through one shared set of options, so property names
 * come out and are looked up in the same camelCase.
 */
using System.Text;
using System.Text.Json;
using QVPlay.Content.Bundles;

namespace QVPlay.Content.Build;

/// <summary>The records the server seeds its store from: JSON (camelCase) under store/ beside the content folders.</summary>
public static class StoreFiles
{
    /// <summary>
    /// Relaxed escaping keeps non-ASCII text readable in the file; comments in a hand-edited file
    /// are skipped on reading.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write<T>(string outDir, string file, T value) =>
        BundleFile.AtomicWrite(Path.Combine(outDir, ContentPaths.Store(file)), Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, Json) + "\n"));

    /// <summary>
    /// A missing file gives default (null for a class), while malformed JSON throws.
    /// </summary>
    public static T? Read<T>(string outDir, string file)
    {
        string path = Path.Combine(outDir, ContentPaths.Store(file));
        return File.Exists(path) ? JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) : default;
    }
}
