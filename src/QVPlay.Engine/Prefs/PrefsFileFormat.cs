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

    /// <exception cref="FormatException">The bytes are not a preference file.</exception>
    public static List<StoredEntry> Read(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("root is not an object");
            if (!root.TryGetProperty("format", out var format) || format.GetInt32() != Format) throw new FormatException("unknown format");
            var list = new List<StoredEntry>();
            foreach (var p in root.GetProperty("entries").EnumerateObject())
            {
                var kind = ParseKind(p.Value.GetProperty("type").GetString());
                var sealedText = p.Value.TryGetProperty("sealed", out var s) ? s.GetString() : null;
                var value = sealedText is null ? p.Value.GetProperty("value").GetString() : null;
                if (sealedText is null && value is null) throw new FormatException($"entry '{p.Name}' has no value");
                if (value is not null && !new PrefValue(kind, value).IsWellFormed) throw new FormatException($"entry '{p.Name}' is not a {KindName(kind)}");
                list.Add(new StoredEntry(p.Name, kind, value, sealedText));
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    public static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        _ => "string",
    };

    static PrefKind ParseKind(string? name) => name switch
    {
        "int" => PrefKind.Int,
        "float" => PrefKind.Float,
        "string" => PrefKind.String,
        _ => throw new FormatException($"unknown entry type '{name}'"),
    };
}
