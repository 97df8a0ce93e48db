/*
 * Turns records into JSON text and back through System.Text.Json. Two option sets, built once and
 * differing only in indentation, share the field setting and the byte-array converter, so text
 * written either way reads back through the compact set.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QVPlay.Game;

/// <summary>JSON of public fields by name. One place so the engine's JSON text can replace it.</summary>
internal static class GameJson
{
    static readonly JsonSerializerOptions s_pretty = Make(true);
    static readonly JsonSerializerOptions s_compact = Make(false);

    /// <summary>
    /// The serializer skips fields by default, so without IncludeFields a record such as MusicInfo
    /// would be written as an empty object.
    /// </summary>
    static JsonSerializerOptions Make(bool pretty) => new()
    {
        IncludeFields = true,
        WriteIndented = pretty,
        Converters = { new ByteArrayAsNumbers() },
    };

    public static string ToJson(object value, bool pretty) =>
        JsonSerializer.Serialize(value, value.GetType(), pretty ? s_pretty : s_compact);

    /// <summary>Throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_compact);

    // Version bytes are numbers in stored records, not base64.
    sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
    {
        /// <summary>
        /// Takes a number array or a base64 string, the serializer's default form for byte[]. A
        /// number outside 0 to 255 fails the read.
        /// </summary>
        public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.String) return reader.GetBytesFromBase64();
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of bytes");
            var bytes = new List<byte>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) bytes.Add(reader.GetByte());
            return bytes.ToArray();
        }

        /// <summary>
        /// Bytes 1 and 2 become [1,2] rather than "AQI=".
        /// </summary>
        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }
}
