using System.Globalization;
using System.Text;

namespace QVPlay.Engine;

/// <summary>Text from outside (a server's status line) made safe for a log line: no control or binary characters, a bounded length.</summary>
public static class LogText
{
    public static string Printable(string? text, int maxChars = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = text.Length <= maxChars;
        foreach (var c in text)
            if (!IsPlain(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        foreach (var c in text)
        {
            if (sb.Length >= maxChars)
            {
                sb.Append('…');
                break;
            }
            if (IsPlain(c)) sb.Append(c);
            else sb.Append(c <= 0xFF ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // printable ASCII, and letters beyond it; controls, the Latin-1 range a byte stream decodes to, and lone surrogates are not
    static bool IsPlain(char c) => c is >= ' ' and < '\x7f' || (c > '\xff' && !char.IsControl(c) && !char.IsSurrogate(c));
}
