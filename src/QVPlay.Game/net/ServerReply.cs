using System.Globalization;

namespace QVPlay.Game.Net;

/// <summary>
/// A server reply split by its grammar: fields on "|" or lines on line feeds. Part 0 holds the outcome word,
/// part 1 the status phrase, the rest the values. Every test is a "contains" test; a missing part or a value that
/// does not parse throws <see cref="ReplyReadException"/>, which the request turns into its reading-failure word.
/// </summary>
public sealed class ServerReply
{
    public const string SuccessWord = "success";

    readonly string[] _parts;

    ServerReply(string[] parts) => _parts = parts;

    public static ServerReply Fields(string text) => new(text.Split('|'));

    public static ServerReply Lines(string text) => new(text.Split('\n'));

    public int Count => _parts.Length;

    /// <summary>Part 0 contains "success".</summary>
    public bool IsSuccess => _parts[0].Contains(SuccessWord, StringComparison.Ordinal);

    /// <summary>Part 1, the status phrase.</summary>
    public string Status => Part(1);

    public bool StatusHas(string phrase) => Status.Contains(phrase, StringComparison.Ordinal);

    public string Part(int index) =>
        index >= 0 && index < _parts.Length ? _parts[index] : throw new ReplyReadException($"the reply has no part {index} (it has {_parts.Length})");

    public int Int(int index) => ReplyValue.Int(Part(index));

    public byte Byte(int index) => ReplyValue.Byte(Part(index));

    /// <summary>The record lines of a list reply: line 2 up to the second-to-last (the last one, after the final line feed, never is).</summary>
    public IEnumerable<string> Records()
    {
        for (var i = 2; i < _parts.Length - 1; i++) yield return _parts[i];
    }
}

/// <summary>Numbers in replies: decimal with an optional sign, white space around allowed.</summary>
public static class ReplyValue
{
    public static int Int(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, "a 32-bit integer");

    public static byte Byte(string text) =>
        byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, "a number from 0 to 255");

    static ReplyReadException Bad(string text, string what) => new($"'{Shorten(text)}' is not {what}");

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}

/// <summary>A reply that could not be read as its endpoint's grammar says.</summary>
public sealed class ReplyReadException(string message) : Exception(message);
