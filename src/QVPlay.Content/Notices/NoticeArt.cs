/*
 * Draws 1280 × 720 notice pages and returns them as PNG bytes. Page paints the background and
 * title band, hands the rectangle between band and text to an optional picture callback, then
 * writes the lines that Wrap yields, moving down by a fixed step. Playfield fits that callback
 * once its flavour and seed are bound, which is how NoticeBuilder passes it. The class keeps no
 * state of its own between calls; NoticeBuilder draws several languages in parallel.
 */
using QVPlay.Content.Art;
using QVPlay.Content.Language;
using SkiaSharp;

namespace QVPlay.Content.Notices;

/// <summary>Notice, urgent and tutorial images: a title band, a picture and wrapped text in the language.</summary>
public static class NoticeArt
{
    public const int Width = 1280, Height = 720;

    public static byte[] Page(char letter, string title, string body, SKColor accent, Action<SKCanvas, SKRect>? picture = null)
    {
        var face = FontFiles.ForLanguage(letter);
        return Png.Render(Width, Height, c =>
        {
            c.Clear(new SKColor(248, 246, 240));
            using var band = Png.Fill(accent);
            c.DrawRect(0, 0, Width, 120, band);
            Png.CentredText(c, title, Width / 2f, 60, 56, Width - 80, SKColors.White, face);
            picture?.Invoke(c, new SKRect(80, 160, Width - 80, 440));
            // With a picture the text starts below its rectangle, which ends at 440, so rows fall
            // at 500, 554, 608 and 662 on the 720-high page.
            float y = picture is null ? 330 : 500;
            // A backslash followed by n in the text is turned into a real line break first,
            // because Wrap splits paragraphs only on that character.
            foreach (var line in Wrap(body.Replace("\\n", "\n"), Languages.IsCjk(letter) ? 30 : 60))
            {
                Png.CentredText(c, line, Width / 2f, y, 38, Width - 120, new SKColor(40, 40, 50), face);
                y += 54;
            }
        });
    }

    /// <summary>Breaks at spaces (or anywhere, for scripts without them) within about <paramref name="max"/> characters.</summary>
    static IEnumerable<string> Wrap(string text, int max)
    {
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            // A paragraph with even one space breaks only at spaces; one without is cut into
            // pieces of max characters, each filling a line. An empty paragraph gives no words and
            // so no line.
            foreach (var word in para.Contains(' ') ? para.Split(' ') : para.Chunk(max).Select(ch => new string(ch)))
            {
                // The extra 1 counts the joining space: with max 60, a line of 50 takes a word of
                // 9 but not one of 10. A word longer than max stays whole on its own line.
                if (line.Length > 0 && line.Length + word.Length + 1 > max) { yield return line; line = ""; }
                line = line.Length == 0 ? word : line + (para.Contains(' ') ? " " : "") + word;
            }
            if (line.Length > 0) yield return line;
        }
    }

    /// <summary>Falling notes above a keyboard or a row of pads.</summary>
    public static void Playfield(SKCanvas c, SKRect r, bool piano, int seed)
    {
        using var bg = Png.Fill(new SKColor(28, 32, 52));
        c.DrawRoundRect(r, 16, 16, bg);
        using var white = Png.Fill(SKColors.White);
        using var dark = Png.Fill(new SKColor(20, 20, 25));
        using var line = Png.Stroke(new SKColor(255, 210, 80), 4);
        float baseY = r.Bottom - 70;
        c.DrawLine(r.Left + 10, baseY, r.Right - 10, baseY, line);
        int lanes = piano ? 21 : 8;
        float w = (r.Width - 20) / lanes;
        for (int i = 0; i < lanes; i++)
        {
            float x = r.Left + 10 + i * w;
            // Lane 0 stands for C, so remainders 2 and 6 are E and B, the white keys with no black
            // key to their right.
            if (piano) { c.DrawRect(x + 1, baseY + 4, w - 2, 60, white); if (i % 7 is not 2 and not 6) c.DrawRect(x + w * 0.65f, baseY + 4, w * 0.7f, 36, dark); }
            else { using var pad = Png.Fill(SKColor.FromHsv(i * 40, 60, 85)); c.DrawOval(new SKRect(x + 6, baseY + 8, x + w - 6, baseY + 60), pad); }
        }
        // The seed alone fixes the random sequence, so the same rectangle, flavour and seed repeat
        // the same nine notes.
        var rng = new Music.Rng((ulong)seed);
        using var note = Png.Fill(new SKColor(80, 170, 255));
        for (int k = 0; k < 9; k++)
        {
            int lane = rng.Next(lanes);
            float y = r.Top + 15 + rng.Next((int)(baseY - r.Top - 50));
            c.DrawRoundRect(new SKRect(r.Left + 12 + lane * w, y, r.Left + 8 + (lane + 1) * w, y + 18 + rng.Next(3) * 20), 5, 5, note);
        }
    }
}
