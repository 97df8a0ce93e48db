using System.Text.Json;

namespace QVPlay.Server.Seeding;

/// <summary>One entry of a seed file: the line it starts on, its key (in a table of key and text) and its JSON.</summary>
public readonly record struct SeedRecord(int Line, string? Key, ReadOnlyMemory<byte> Json);

/// <summary>
/// Cuts a seed file into its entries, so that one bad entry is skipped alone and the log can name its line. A file
/// whose JSON is broken as a whole (a missing bracket) cannot be cut and fails as a whole.
/// </summary>
public static class SeedRecords
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The elements of a top-level list.</summary>
    public static List<SeedRecord> Items(byte[] file) => Read(file, JsonTokenType.StartArray, "a list");

    /// <summary>The members of a top-level object, in file order.</summary>
    public static List<SeedRecord> Members(byte[] file) => Read(file, JsonTokenType.StartObject, "an object of key and text");

    private static List<SeedRecord> Read(byte[] file, JsonTokenType container, string shape)
    {
        var utf8 = file.AsMemory();
        var reader = new Utf8JsonReader(utf8.Span, Options);
        if (!reader.Read() || reader.TokenType != container) throw new InvalidDataException("the file is not " + shape);
        var records = new List<SeedRecord>();
        while (reader.Read() && reader.TokenType is not (JsonTokenType.EndArray or JsonTokenType.EndObject))
        {
            var line = LineAt(utf8.Span, (int)reader.TokenStartIndex);
            string? key = null;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                key = reader.GetString();
                reader.Read();
            }
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            records.Add(new SeedRecord(line, key, utf8[start..(int)reader.BytesConsumed]));
        }
        return records;
    }

    private static int LineAt(ReadOnlySpan<byte> utf8, int offset) => utf8[..offset].Count((byte)'\n') + 1;
}
