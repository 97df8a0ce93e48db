namespace QVPlay.Content.Catalogue;

/// <summary>What the reply grammar can carry: no field separator, no line break.</summary>
public static class Validation
{
    public static bool IsPlain(string s) => !s.Any(c => c == '|' || char.IsControl(c));

    public static bool IsSongId(string s) =>
        s.Length is > 0 and <= 32 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && s != "." && s != "..";
}
