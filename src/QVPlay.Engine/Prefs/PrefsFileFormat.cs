using System.Text.Json;

namespace QVPlay.Engine.Prefs;

/// <summary>One entry as it is in the file: either a clear value or a sealed one.</summary>
readonly record struct StoredEntry(string Name, PrefKind Kind, string? Value, string? Sealed);

/// <summary>
/// The file: {"format":1,"entries":{"NAME":{"type":"int|float|string","value":"..."} or {"type":...,"sealed":"base64"}}}.
/// Values are kept as invariant text so floats round-trip exactly and NaN stays writable.
/// </summary>
static class PrefsFileFormat
{
    const int Format = 1;

    public static byte[] Write(IEnumerable<StoredEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject(e.Name);
                w.WriteString("type", KindName(e.Kind));
                if (e.Sealed is not null) w.WriteString("sealed", e.Sealed);
                else w.WriteString("value", e.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The entries; one that is malformed (no value, a value of another type) is left out and named in
    /// <paramref name="dropped"/> with its reason, so one bad entry costs only itself.
    /// </summary>
    /// <exception cref="FormatException">The bytes are not a preference file at all.</exception>
    public static List<StoredEntry> Read(byte[] bytes, List<string> dropped)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("root is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var f) || f != Format) throw new FormatException("unknown format");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object) throw new FormatException("no entries");
            var list = new List<StoredEntry>();
            foreach (var p in entries.EnumerateObject())
            {
                if (Entry(p) is { } entry) list.Add(entry);
                else dropped.Add(p.Name);
            }
            return list;
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    static StoredEntry? Entry(JsonProperty p)
    {
        var e = p.Value;
        if (e.ValueKind != JsonValueKind.Object || Text(e, "type") is not { } type || ParseKind(type) is not { } kind) return null;
        var sealedText = Text(e, "sealed");
        var value = sealedText is null ? Text(e, "value") : null;
        if (sealedText is null && value is null) return null;
        if (value is not null && !new PrefValue(kind, value).IsWellFormed) return null;
        return new StoredEntry(p.Name, kind, value, sealedText);
    }

    static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        _ => "string",
    };

    static PrefKind? ParseKind(string name) => name switch
    {
        "int" => PrefKind.Int,
        "float" => PrefKind.Float,
        "string" => PrefKind.String,
        _ => null,
    };
}
