/*
 * Turns a marked-up string into the plain text to show and a list of runs that carry the colours.
 * Parse walks the source once, copying characters out and keeping the open colours on a stack;
 * TryOpen recognises an opening tag, and Flush ends the current run when the colour is about to
 * change. The caller supplies the run list, which is cleared on each call, and run positions count
 * characters of the returned text, not of the source.
 */
using System.Text;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>A run of the shown text: where it starts, how long it is, and its mark-up colour if any.</summary>
readonly record struct TextRun(int Start, int Length, bool HasColor, Color Color);

/// <summary>
/// Reads colour mark-up: &lt;color=#rrggbb&gt; or #rrggbbaa … &lt;/color&gt;, nested. Anything else that looks like
/// a tag (unknown names, bad colours, a close with nothing open) is shown as typed.
/// </summary>
static class RichTextParser
{
    const string Open = "<color=";
    const string Close = "</color>";

    public static string Parse(string source, bool markup, List<TextRun> runs)
    {
        runs.Clear();
        // Without mark-up the same string instance comes back, which Text.DisplayText tests by
        // reference. An empty source gives no runs.
        if (!markup || source.IndexOf('<') < 0)
        {
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, false, default));
            return source;
        }
        var shown = new StringBuilder(source.Length);
        var colors = new List<Color>();
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                if (TryOpen(source, i, out var color, out var end))
                {
                    // Flush colours the run from the top of the stack, so it has to come before
                    // the push. Plain a, red b, plain c gives "abc" with runs (0, 1), (1, 1, red)
                    // and (2, 1).
                    Flush();
                    colors.Add(color);
                    i = end;
                    continue;
                }
                if (colors.Count > 0 && string.Compare(source, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    Flush();
                    colors.RemoveAt(colors.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            shown.Append(source[i]);
            i++;
        }
        Flush();
        return shown.ToString();

        void Flush()
        {
            if (shown.Length > runStart)
            {
                var has = colors.Count > 0;
                runs.Add(new TextRun(runStart, shown.Length - runStart, has, has ? colors[^1] : default));
            }
            runStart = shown.Length;
        }
    }

    static bool TryOpen(string s, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        if (string.Compare(s, at, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var close = s.IndexOf('>', at + Open.Length);
        if (close < 0) return false;
        var value = s.AsSpan(at + Open.Length, close - at - Open.Length).Trim();
        // The length test keeps a lone quote from counting as both ends, which would make the
        // slice throw.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length < 1 || value[0] != '#' || !Color.TryParseHex(value[1..], out color)) return false;
        end = close + 1;
        return true;
    }
}
