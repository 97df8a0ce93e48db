/*
 * Draws the small sprites and the large backgrounds of the scenes and returns them as PNG bytes.
 * Common, Piano and Drum each build a list of named images through the private shape helpers;
 * SceneBuilder joins Common with one flavour's list, packs the result into an atlas, and stores
 * the backgrounds separately. The sprite names are built from array entries and loop indexes, so
 * the order of the arrays is part of the result. Nothing is cached: each call draws its images
 * again.
 */
using QVPlay.Content.Art;
using SkiaSharp;

namespace QVPlay.Content.Scenes;

/// <summary>The art of the lobby, play and result scenes, drawn from shapes so it scales to any style change.</summary>
public static class SceneArt
{
    /// <summary>
    /// A grade's position becomes its sprite name, Grade_0 for S+ to Grade_7 for F, so reordering
    /// gives existing names different art.
    /// </summary>
    public static readonly string[] Grades = ["S+", "S", "A+", "A", "B", "C", "D", "F"];
    /// <summary>
    /// The spelling goes into the sprite names (Judge_Perfect), and the position picks the colour
    /// in Common, so that colour array needs an entry for each judgment here.
    /// </summary>
    public static readonly string[] Judgments = ["Perfect", "Great", "Good", "Bad", "Miss"];
    /// <summary>
    /// Order matters: Drum works out the track, and so the colour, from the position in this array.
    /// </summary>
    public static readonly string[] DrumPads = ["Clash", "Hihat", "Snare", "Kick", "Tom1", "Tom2", "Tom3", "Ride"];

    /// <summary>Colour of each drum track 1-9 (track 3, the open hi-hat, shares the hi-hat's lane).</summary>
    static SKColor TrackColour(int track) => SKColor.FromHsv(new[] { 50, 190, 170, 0, 280, 120, 100, 80, 30 }[track - 1], 70, 95);

    public static List<(string Name, byte[] Png)> Common()
    {
        var list = new List<(string, byte[])>();
        for (int d = 0; d < 10; d++) list.Add(($"Digit_{d}", Label(d.ToString(), 64, 88, SKColors.White, new SKColor(255, 190, 60))));
        // Hue and brightness both fall by 6 a step: S+ has hue 45 at brightness 100, F hue 3 at
        // brightness 58.
        for (int g = 0; g < Grades.Length; g++) list.Add(($"Grade_{g}", Badge(Grades[g], SKColor.FromHsv(45 - g * 6, 80, 100 - g * 6))));
        list.Add(("Grade_None", Badge("-", new SKColor(110, 110, 120))));
        var judgeColours = new[] { new SKColor(255, 215, 80), new SKColor(110, 220, 140), new SKColor(100, 170, 255), new SKColor(210, 120, 255), new SKColor(200, 200, 200) };
        for (int j = 0; j < Judgments.Length; j++) list.Add(($"Judge_{Judgments[j]}", Label(Judgments[j].ToUpperInvariant(), 300, 80, SKColors.White, judgeColours[j])));
        list.Add(("FullCombo", Label("FULL COMBO", 420, 90, SKColors.White, new SKColor(255, 120, 60))));
        list.Add(("NewRecord", Label("NEW RECORD", 360, 80, SKColors.White, new SKColor(255, 80, 120))));
        list.Add(("Effect_Hit", Burst(128, new SKColor(255, 230, 140))));
        list.Add(("Effect_Spark", Burst(64, SKColors.White)));
        list.Add(("Panel", Panel(128, new SKColor(24, 28, 48, 235))));
        list.Add(("Button", Panel(96, new SKColor(50, 110, 220))));
        list.Add(("JudgeLine", Png.Render(512, 12, c => { using var p = Png.Fill(new SKColor(255, 210, 80)); c.DrawRoundRect(new SKRect(0, 2, 512, 10), 4, 4, p); })));
        list.Add(("BarLine", Png.Render(512, 4, c => { using var p = Png.Fill(SKColors.White.WithAlpha(110)); c.DrawRect(0, 0, 512, 4, p); })));
        return list;
    }

    public static List<(string Name, byte[] Png)> Piano()
    {
        var list = new List<(string, byte[])>
        {
            ("Key_White", Key(36, 200, SKColors.White)),
            ("Key_White_Down", Key(36, 200, new SKColor(190, 215, 255))),
            ("Key_Black", Key(22, 124, new SKColor(25, 25, 30))),
            ("Key_Black_Down", Key(22, 124, new SKColor(70, 110, 190))),
        };
        // 0 white / 1 black with hand 0, 2 white / 3 black with the other hand
        var noteColours = new[] { new SKColor(60, 150, 255), new SKColor(40, 100, 210), new SKColor(255, 150, 50), new SKColor(220, 110, 30) };
        // Even indexes are notes for white keys, 34 wide to sit within the 36-wide key; odd ones
        // are 22 wide, the same as a black key. Each index yields a short note and a taller,
        // slightly transparent long note.
        for (int i = 0; i < 4; i++)
        {
            list.Add(($"Note_{i}", Note(i % 2 == 0 ? 34 : 22, 20, noteColours[i])));
            list.Add(($"LongNote_{i}", Note(i % 2 == 0 ? 34 : 22, 64, noteColours[i].WithAlpha(200))));
        }
        return list;
    }

    public static List<(string Name, byte[] Png)> Drum()
    {
        var list = new List<(string, byte[])>();
        for (int p = 0; p < DrumPads.Length; p++)
        {
            // Pads 0 and 1 use tracks 1 and 2; from pad 2 on, one more is added to step over track
            // 3, which has no pad. Snare (2) thus gets track 4, and Ride (7) gets track 9.
            var colour = TrackColour(p < 2 ? p + 1 : p + 2);
            list.Add(($"Pad_{DrumPads[p]}", Pad(DrumPads[p], colour, false)));
            list.Add(($"Pad_{DrumPads[p]}_Down", Pad(DrumPads[p], colour, true)));
        }
        // Notes cover all nine tracks, so track 3 has a note sprite and colour although it has no
        // pad.
        for (int t = 1; t <= 9; t++) list.Add(($"DrumNote_{t}", Note(100, 24, TrackColour(t))));
        return list;
    }

    /// <summary>
    /// The seed text fixes the circles, so a scene's background comes out the same in each build.
    /// Every circle draws its alpha, x, y and radius from one generator in that order; adding or
    /// moving a draw changes the circles that follow.
    /// </summary>
    public static byte[] Background(string seed, SKColor top, SKColor bottom) => Png.Render(1920, 1080, c =>
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1080), [top, bottom], SKShaderTileMode.Clamp);
        using var bg = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, 1920, 1080, bg);
        var rng = Music.Rng.From(seed);
        for (int i = 0; i < 40; i++)
        {
            // Alpha runs from 8 to 27 of 255, faint enough that overlapping circles only tint the
            // gradient.
            using var p = Png.Fill(SKColors.White.WithAlpha((byte)(8 + rng.Next(20))));
            c.DrawCircle(rng.Next(1920), rng.Next(1080), 20 + rng.Next(160), p);
        }
    });

    static byte[] Label(string text, int w, int h, SKColor fill, SKColor glow) => Png.Render(w, h, c =>
    {
        using var font = new SKFont(FontFiles.Bold, h * 0.8f);
        float tw = font.MeasureText(text);
        // Text width grows about in proportion to font size, so one scaling is enough. In a
        // 300-wide label, text measuring 400 is scaled by 292 / 400 = 0.73, from size 64 to about
        // 47.
        if (tw > w - 8) font.Size *= (w - 8) / tw;
        using var outline = Png.Stroke(glow, h * 0.08f);
        font.GetFontMetrics(out var m);
        // The text is measured again because the size may have changed. Skia's ascent is negative
        // and y is the baseline: with height 80, ascent -60 and descent 16, y is 40 + 22 = 62,
        // which centres the glyph box.
        float x = (w - font.MeasureText(text)) / 2, y = h / 2f - (m.Ascent + m.Descent) / 2;
        // The outline goes first so that the fill covers its inner half and the letters keep their
        // full shape.
        c.DrawText(text, x, y, SKTextAlign.Left, font, outline);
        using var p = Png.Fill(fill);
        c.DrawText(text, x, y, SKTextAlign.Left, font, p);
    });

    static byte[] Badge(string text, SKColor colour) => Png.Render(160, 160, c =>
    {
        using var ring = Png.Stroke(colour, 10);
        c.DrawCircle(80, 80, 70, ring);
        Png.CentredText(c, text, 80, 80, 80, 120, colour, FontFiles.Bold);
    });

    static byte[] Burst(int size, SKColor colour) => Png.Render(size, size, c =>
    {
        float r = size / 2f;
        // The colour fades to alpha 0 exactly at the circle's radius, so the glow has no hard rim.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [colour, colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(r, r, r, p);
        using var ray = Png.Stroke(SKColors.White.WithAlpha(200), size / 32f);
        for (int i = 0; i < 8; i++)
        {
            // Eight rays stand 45 degrees apart, each from 0.3 to 0.9 of the radius: about 19 to
            // 58 pixels from the centre in the 128-pixel burst.
            double a = i * Math.PI / 4;
            c.DrawLine(r + (float)Math.Cos(a) * r * 0.3f, r + (float)Math.Sin(a) * r * 0.3f, r + (float)Math.Cos(a) * r * 0.9f, r + (float)Math.Sin(a) * r * 0.9f, ray);
        }
    });

    static byte[] Panel(int size, SKColor colour) => Png.Render(size, size, c =>
    {
        using var p = Png.Fill(colour);
        // The corner radius scales with the size, 32 for the 128-pixel panel and 24 for the
        // 96-pixel button.
        c.DrawRoundRect(new SKRect(2, 2, size - 2, size - 2), size / 4f, size / 4f, p);
        using var edge = Png.Stroke(SKColors.White.WithAlpha(60), 2);
        c.DrawRoundRect(new SKRect(3, 3, size - 3, size - 3), size / 4f, size / 4f, edge);
    });

    static byte[] Key(int w, int h, SKColor colour) => Png.Render(w, h, c =>
    {
        using var p = Png.Fill(colour);
        // The pixel left free at each side keeps neighbouring keys apart, while the top edge
        // starts at 0.
        c.DrawRoundRect(new SKRect(1, 0, w - 1, h - 1), 4, 4, p);
        using var edge = Png.Stroke(new SKColor(40, 40, 50), 1.5f);
        c.DrawRoundRect(new SKRect(1, 0, w - 1, h - 1), 4, 4, edge);
    });

    static byte[] Note(int w, int h, SKColor colour) => Png.Render(w, h, c =>
    {
        using var p = Png.Fill(colour);
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 5, 5, p);
        using var shine = Png.Fill(SKColors.White.WithAlpha(90));
        // The highlight ends at h / 2.5, which is 8 on a 20-high note, and is drawn after the body
        // to lie on top of it.
        c.DrawRoundRect(new SKRect(3, 2, w - 3, h / 2.5f), 3, 3, shine);
    });

    static byte[] Pad(string name, SKColor colour, bool down) => Png.Render(200, 200, c =>
    {
        using var rim = Png.Fill(new SKColor(50, 50, 60));
        c.DrawCircle(100, 100, 96, rim);
        // A released pad's head is partly transparent, so the dark rim disc beneath dulls it;
        // pressing makes it opaque and brighter.
        using var head = Png.Fill(down ? colour : colour.WithAlpha(170));
        c.DrawCircle(100, 100, 84, head);
        Png.CentredText(c, name, 100, 100, 36, 150, SKColors.White, FontFiles.Bold);
    });
}
