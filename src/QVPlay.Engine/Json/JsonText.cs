using System.Text.Json;
using System.Text.Json.Serialization;

namespace QVPlay.Engine.Json;

/// <summary>
/// JSON of records by their public fields (and properties), names matched exactly.
/// Missing members keep their defaults; unknown members are ignored.
/// </summary>
public static class JsonText
{
    static readonly JsonSerializerOptions Compact = Build(pretty: false);
    static readonly JsonSerializerOptions Pretty = Build(pretty: true);

    public static string ToJson(object? value, bool pretty = false)
    {
        if (value is null) return "null";
        return JsonSerializer.Serialize(value, value.GetType(), pretty ? Pretty : Compact);
    }

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonTextException">The text is empty, malformed, the literal null, or a value has the wrong type.</exception>
    public static T FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonTextException("empty text is not JSON");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw new JsonTextException($"not JSON of {typeof(T).Name}: {e.Message}", e);
        }
        return value ?? throw new JsonTextException($"JSON null is not a {typeof(T).Name}");
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but false instead of an exception.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (JsonTextException)
        {
            value = default;
            return false;
        }
    }

    static JsonSerializerOptions Build(bool pretty)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = pretty,
            IndentSize = 4,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new ByteArrayAsNumbersConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
