/*
 * Draws the sprites of one language as named PNG images, which LanguageBuilder packs into an
 * atlas. Sprites looks up the words and decides names, colours and sizes, then hands the drawing
 * to Render for buttons, Logo for the title plate and BookCover for the books. All three draw
 * their text in the one typeface chosen for the letter. The piano flag affects only the logo's
 * picture, so the other sprites are the same for both flavours.
 */
using QVPlay.Content.Art;
using SkiaSharp;

namespace QVPlay.Content.Language;

/// <summary>
/// The localized images of a language pack, by the sprite names the game looks up. "_On" images are
/// bright and filled, "_Off" images the same words on a dim outline, so a toggle reads at a glance.
/// </summary>
public static class LanguageArt
{
    public static List<(string Name, byte[] Png)> Sprites(char letter, bool piano)
    {
        // Text tables keep "\n" as two characters, a backslash and an n; it becomes a space here
        // so that a label stays on one line. A key missing from the language's table throws
        // KeyNotFoundException, so no list is returned with a sprite left out.
        string T(string key) => Languages.Text(letter, key).Replace("\\n", " ");
        var face = FontFiles.ForLanguage(letter);
        var list = new List<(string, byte[])>();
        // Captures list and face, so each call appends one finished image. Buttons with a single
        // state leave on at its default and get the bright look.
        void Button(string name, string text, SKColor colour, int w, int h, bool on = true) => list.Add((name, Render(text, colour, w, h, on, face)));
        var green = new SKColor(46, 170, 110);
        var blue = new SKColor(50, 110, 220);
        var grey = new SKColor(120, 120, 130);
        var orange = new SKColor(235, 140, 40);

        list.Add(("Logo_S", Logo(T("appTitle"), piano, face)));
        Button("Choice_Start", T("startGame"), green, 360, 110);
        Button("Choice_Ready", T("selectSong"), grey, 360, 110);
        Button("Choice_Preparing", T("preparing"), orange, 360, 110);
        Button("Sync_Start", T("startGame"), green, 300, 100);
        Button("Sync_Stop", T("stop"), new SKColor(210, 60, 60), 300, 100);
        // Pairs sprite name with text key, since they can differ: the "vocal" text is drawn as
        // Voice_On and Voice_Off.
        foreach (var (name, key) in new[] { ("Voice", "vocal"), ("Metronome", "metronome") })
        {
            Button(name + "_On", T(key), blue, 200, 70);
            Button(name + "_Off", T(key), blue, 200, 70, on: false);
        }
        // The names go between "Difficulty_" and "_On" or "_Off", so "Easy_L" yields
        // Difficulty_Easy_L_On. The two one-handed entries join the level and hand words with a
        // middle dot; that character has to be in the font, and LanguageBuilder.CoverageText adds
        // it.
        var levels = new (string Name, string Text, SKColor Colour)[]
        {
            ("Easy_L", T("levelEasy") + " · " + T("handLeft"), new SKColor(80, 180, 90)),
            ("Easy_R", T("levelEasy") + " · " + T("handRight"), new SKColor(80, 180, 90)),
            ("Easy", T("levelEasy"), new SKColor(80, 180, 90)),
            ("Normal", T("levelNormal"), new SKColor(60, 130, 220)),
            ("Hard", T("levelHard"), new SKColor(220, 70, 70)),
            ("Original", T("levelOriginal"), new SKColor(150, 70, 200)),
        };
        foreach (var (name, text, colour) in levels)
        {
            Button($"Difficulty_{name}_On", text, colour, 260, 80);
            Button($"Difficulty_{name}_Off", text, colour, 260, 80, on: false);
        }
        // These sprites get the prefix "List_". The drum class entries share one translated word
        // and differ only in the number added after it.
        var toggles = new (string Name, string Text)[]
        {
            ("Difficult_e", T("sortEasy")), ("Difficult_h", T("sortHard")),
            ("Tamarind", T("tamarind")), ("BirchBasic", T("birchBasic")), ("Birch", T("birch")), ("Cedar", T("cedar")),
            ("DrumClass1", T("drumclass") + " 1"), ("DrumClass2", T("drumclass") + " 2"),
            ("DrumClass3", T("drumclass") + " 3"), ("DrumClass4", T("drumclass") + " 4"),
        };
        foreach (var (name, text) in toggles)
        {
            Button($"List_{name}_On", text, blue, 240, 72);
            Button($"List_{name}_Off", text, blue, 240, 72, on: false);
        }
        var books = new (string Name, string Text, SKColor Colour)[]
        {
            ("Tamarind", T("tamarind"), new SKColor(200, 120, 60)), ("Birch", T("birch"), new SKColor(90, 160, 120)),
            ("Cedar", T("cedar"), new SKColor(70, 110, 90)), ("DrumClass", T("drumclass"), new SKColor(190, 60, 70)),
            ("Lesson", T("lesson"), new SKColor(70, 100, 190)),
        };
        foreach (var (name, text, colour) in books)
        {
            // The same cover is stored under two names, so five books yield ten sprites.
            list.Add(($"StudyImage_{name}", BookCover(text, colour, face)));
            list.Add(($"Result_{name}", BookCover(text, colour, face)));
        }
        return list;
    }

    /// <summary>
    /// Measurements follow the button's size, so one routine serves every button. At 200 by 70 the
    /// body is inset to 194 by 64 with a corner radius of 28, giving nearly semicircular ends, and
    /// the text gets 170 pixels of width, 15 clear on each side.
    /// </summary>
    static byte[] Render(string text, SKColor colour, int w, int h, bool on, SKTypeface face) => Png.Render(w, h, c =>
    {
        var rect = new SKRect(3, 3, w - 3, h - 3);
        if (on)
        {
            using var fill = Png.Fill(colour);
            c.DrawRoundRect(rect, h / 2.5f, h / 2.5f, fill);
            // A faint white layer over the upper half, drawn before the text so that it does not
            // veil the letters.
            using var shine = Png.Fill(SKColors.White.WithAlpha(45));
            c.DrawRoundRect(new SKRect(8, 6, w - 8, h / 2f), h / 3f, h / 3f, shine);
            Png.CentredText(c, text, w / 2f, h / 2f, h * 0.42f, w - 30, SKColors.White, face);
        }
        else
        {
            using var fill = Png.Fill(new SKColor(40, 40, 50, 200));
            c.DrawRoundRect(rect, h / 2.5f, h / 2.5f, fill);
            // Off buttons share one dark fill, so the colour shows only in this edge. Skia centres
            // a stroke on its path, and the 3-pixel inset of rect leaves room for the outer half
            // of the line.
            using var edge = Png.Stroke(colour.WithAlpha(200), 3);
            c.DrawRoundRect(rect, h / 2.5f, h / 2.5f, edge);
            Png.CentredText(c, text, w / 2f, h / 2f, h * 0.42f, w - 30, new SKColor(190, 190, 200), face);
        }
    });

    /// <summary>
    /// The picture takes x 12 to 138 in either flavour: seven keys of 18 pixels, or a drum of the
    /// same width. The title is centred at 330 with a width of 340, so it stays between 160 and
    /// 500, clear of the picture.
    /// </summary>
    static byte[] Logo(string title, bool piano, SKTypeface face) => Png.Render(512, 160, c =>
    {
        using var plate = Png.Fill(new SKColor(24, 28, 48, 230));
        c.DrawRoundRect(new SKRect(2, 2, 510, 158), 30, 30, plate);
        using var keyFill = Png.Fill(SKColors.White);
        using var keyEdge = Png.Stroke(new SKColor(30, 30, 40), 2);
        using var dark = Png.Fill(new SKColor(30, 30, 40));
        if (piano)
            for (int k = 0; k < 7; k++)
            {
                c.DrawRect(12 + k * 18, 30, 18, 100, keyFill); c.DrawRect(12 + k * 18, 30, 18, 100, keyEdge);
                // The third and seventh keys get no dark key, as E and B have none in an octave
                // starting at C.
                if (k is not 2 and not 6) c.DrawRect(24 + k * 18, 30, 11, 60, dark);
            }
        else
        {
            // Painting order builds the drum: the red body first, then the white head over its
            // upper part, then the head's outline.
            using var drum = Png.Fill(new SKColor(210, 60, 70));
            c.DrawOval(new SKRect(12, 60, 138, 130), drum);
            c.DrawOval(new SKRect(12, 44, 138, 96), keyFill);
            c.DrawOval(new SKRect(12, 44, 138, 96), keyEdge);
        }
        Png.CentredText(c, title, 330, 80, 64, 340, SKColors.White, face);
    });

    static byte[] BookCover(string title, SKColor colour, SKTypeface face) => Png.Render(256, 256, c =>
    {
        using var fill = Png.Fill(colour);
        c.DrawRoundRect(new SKRect(4, 4, 252, 252), 18, 18, fill);
        // The spine covers x 4 to 30. The ruled lines and the title are therefore centred at 140
        // rather than 128, and the title's 200 pixels run from 40 to 240.
        using var spine = Png.Fill(SKColors.Black.WithAlpha(50));
        c.DrawRect(4, 4, 26, 248, spine);
        using var line = Png.Stroke(SKColors.White.WithAlpha(120), 2);
        for (int i = 0; i < 5; i++) c.DrawLine(50, 60 + i * 10, 230, 60 + i * 10, line);
        Png.CentredText(c, title, 140, 170, 40, 200, SKColors.White, face);
    });
}
