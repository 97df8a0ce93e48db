using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace QVPlay.Server.Accounts;

/// <summary>What the server accepts in each form field. Values must fit the "|"/line-feed reply grammar.</summary>
public static partial class InputRules
{
    public const int MaxEmail = 254;
    public const int MaxPassword = 256;
    /// <summary>Shortest password a new account or a reset may choose (NIST SP 800-63B).</summary>
    public const int MinNewPassword = 8;
    public const int MaxNickname = 32;
    public const int MaxLogo = 16;
    public const int MaxDevice = 128;
    public const int MaxMusicId = 64;
    public const int MaxFavourites = 1000;

    [GeneratedRegex(@"^[^@\s|]+@[^@\s|]+\.[^@\s|]+\z")]
    private static partial Regex EmailPattern();

    /// <summary>The key format the client makes at sign-up: a letter A–Y and 15 digits 1–8.</summary>
    [GeneratedRegex(@"^[A-Y][1-8]{15}\z")]
    private static partial Regex ClientKeyPattern();

    /// <summary>
    /// One plain address, as a new account may have: nothing a mail header would read as a second address, a display
    /// name or a parameter (",", ";", "&lt;", quotes…), and a domain of letters, digits and hyphens.
    /// </summary>
    [GeneratedRegex(@"^[^@\s|,;<>()\[\]\\"":]+@[\p{L}\p{N}](?:[\p{L}\p{N}-]*[\p{L}\p{N}])?(?:\.[\p{L}\p{N}](?:[\p{L}\p{N}-]*[\p{L}\p{N}])?)+\z")]
    private static partial Regex PlainAddressPattern();

    /// <summary>The address as accounts are looked up by; also finds accounts made under older, looser rules.</summary>
    public static string? NormaliseEmail(string? email)
    {
        var trimmed = email?.Trim().ToLowerInvariant();
        return trimmed is { Length: > 0 and <= MaxEmail } && EmailPattern().IsMatch(trimmed) ? trimmed : null;
    }

    /// <summary>The address of a new account, normalised; null unless it is one plain address.</summary>
    public static string? NewEmail(string? email) => NormaliseEmail(email) is { } address && IsPlainAddress(address) ? address : null;

    /// <summary>Whether mail may be sent to the address as it is.</summary>
    public static bool IsPlainAddress(string address) => PlainAddressPattern().IsMatch(address) && IsPlain(address);

    /// <summary>
    /// The password as login compares it: without surrounding white space, as the game trims what is typed, so the
    /// reset page and sign-up store it that way too. Null when empty or too long. Older short passwords still log in.
    /// </summary>
    public static string? Password(string? password) =>
        password?.Trim() is { Length: > 0 and <= MaxPassword } trimmed ? trimmed : null;

    /// <summary>
    /// A password chosen at sign-up or on the reset page, trimmed; null when it has fewer characters than the minimum,
    /// counted as Unicode characters (an emoji is one, not two).
    /// </summary>
    public static string? NewPassword(string? password) =>
        Password(password) is { } trimmed && trimmed.EnumerateRunes().Count() >= MinNewPassword ? trimmed : null;

    /// <summary>
    /// The nickname as kept: NFKC-normalised (full-width and compatibility forms become their plain letters) and
    /// trimmed; null when it holds an invisible or direction-changing character, which would let one name pass for
    /// another.
    /// </summary>
    public static string? Nickname(string? nickname)
    {
        string normalised;
        try
        {
            normalised = (nickname ?? "").Normalize(NormalizationForm.FormKC).Trim();
        }
        catch (ArgumentException)
        {
            return null; // not valid UTF-16
        }
        return normalised is { Length: > 0 and <= MaxNickname } && IsPlain(normalised) && !HasInvisible(normalised)
            ? normalised : null;
    }

    /// <summary>What makes two nicknames the same name: case does not count.</summary>
    public static string NicknameKey(string nickname) =>
        nickname.ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    /// <summary>Format characters (zero-width marks, bidi controls, soft hyphen) and the blank look-alike letters.</summary>
    private static bool HasInvisible(string value)
    {
        foreach (var rune in value.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format || InvisibleLetters.Contains(rune.Value)) return true;
            if (Rune.IsWhiteSpace(rune) && rune.Value != ' ') return true;
            if (rune.Value is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x180B and <= 0x180F)) return true;
        }
        return false;
    }

    private static readonly HashSet<int> InvisibleLetters = [0x034F, 0x115F, 0x1160, 0x17B4, 0x17B5, 0x2800, 0x3164, 0xFFA0];

    public static bool IsLogo(string? logo) => logo is { Length: > 0 and <= MaxLogo } && IsPlain(logo);

    public static bool IsClientKey(string? key) => key is not null && ClientKeyPattern().IsMatch(key);

    public static bool IsDevice(string? device) => device is { Length: > 0 and <= MaxDevice } && IsPlain(device);

    /// <summary>Song ids double as file names of the song's bundles, so they keep to a file-name-safe set.</summary>
    public static bool IsMusicId(string? id) => id is { Length: > 0 and <= MaxMusicId } && MusicIdPattern().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z0-9_.\-]+\z")]
    private static partial Regex MusicIdPattern();

    /// <summary>The server's names for the two flavours.</summary>
    public static bool IsInstrument(string? instrument) => instrument is "piano" or "drum";

    /// <summary>No separator of the reply grammar and no control character.</summary>
    public static bool IsPlain(string value)
    {
        foreach (var ch in value)
            if (ch == '|' || char.IsControl(ch)) return false;
        return true;
    }
}
