using System.Text.Json;
using System.Text.Json.Serialization;

namespace QVPlay.Engine.Json;

/// <summary>
/// Writes byte arrays as arrays of numbers, as records with uint8[] fields expect; reads that form
/// and also the base64 string form the default serializer would have written.
/// </summary>
sealed class ByteArrayAsNumbersConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return reader.GetBytesFromBase64();
            case JsonTokenType.StartArray:
                var bytes = new List<byte>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var b))
                        throw new JsonException("byte array holds a value outside 0..255");
                    bytes.Add(b);
                }
                return bytes.ToArray();
            default:
                throw new JsonException($"expected a byte array, found {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value) writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
