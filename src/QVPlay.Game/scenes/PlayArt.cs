/*
 * Paints the game's built-in sprites in code, so that play can be drawn without image files. The
 * private constructor makes them all at once, and For hands the same instance to every caller with
 * the same host. Most shapes go through an ArtPainter, whose rows count downwards from the top,
 * while sprite pivots count upwards from the bottom. Small helpers each paint one kind of shape,
 * and callers vary size, colour and pivot. The lyrics font is separate: it is static and shared by
 * all hosts.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Game.Scenes;

/// <summary>
/// The play scene's art built into the application: key faces, note heads and bodies by hand, drum heads by pad,
/// bar line, burst, pads, panels and backgrounds. Made once per host.
/// </summary>
public sealed class PlayArt
{
    /// <summary>Hand colours: [0] notes with noteLR 0, [1] the other hand.</summary>
    public static readonly Color[] HandColors = { new(1f, 0.45f, 0.35f), new(0.3f, 0.75f, 1f) };

    /// <summary>Pad colours by lane.</summary>
    public static readonly Color[] PadColors =
    {
        new(1f, 0.8f, 0.25f), new(0.4f, 0.95f, 0.7f), new(1f, 0.35f, 0.4f), new(0.75f, 0.45f, 1f),
        new(0.3f, 0.65f, 1f), new(0.35f, 0.85f, 1f), new(1f, 0.55f, 0.25f), new(0.95f, 0.9f, 0.5f),
    };

    /// <summary>
    /// Key sizes in scene units. Key turns them into pixels at 400 per unit, so a white face is
    /// painted 147 by 600 pixels, the fraction of 147.72 being cut off.
    /// </summary>
    public const float WhiteKeyWidth = 0.3693f;
    public const float WhiteKeyHeight = 1.5f;
    public const float BlackKeyWidth = 0.22f;
    public const float BlackKeyHeight = 0.95f;

    /// <summary>
    /// The null! initialisers only quiet the compiler; the constructor assigns these sprites before
    /// anyone can get the instance.
    /// </summary>
    public Sprite whiteUp = null!, whiteDown = null!, blackUp = null!, blackDown = null!;
    /// <summary>
    /// Indexed by hand * 2, plus 1 for a black key: 0 and 1 belong to hand 0, 2 and 3 to hand 1.
    /// noteBody uses the same order.
    /// </summary>
    public Sprite[] noteHead = new Sprite[4];
    public Sprite[] noteBody = new Sprite[4];
    /// <summary>
    /// Indexed by drum number minus one, so drum 1 is at 0 and drum 9 at 8.
    /// </summary>
    public Sprite[] drumHead = new Sprite[9];
    public Sprite pad = null!, padRing = null!;
    /// <summary>Per pad lane a face of its own (from the scene bundle); null draws the built-in pad and ring.</summary>
    public Sprite?[] padFaces = new Sprite?[8];
    /// <summary>Some art came from the scene bundle.</summary>
    public bool fromBundle;
    public Sprite white = null!;
    public Sprite spark = null!;
    public Sprite glowLine = null!;
    /// <summary>A bar fading towards its top, pivot at the bottom.</summary>
    public Sprite barGradient = null!;
    public Sprite background = null!;
    /// <summary>The scene bundle's play background, when it has one.</summary>
    public Sprite? playBackground;
    public Sprite panel = null!, panelRound = null!, button = null!, circleButton = null!;
    public Sprite cover = null!;
    public Sprite spinner = null!;
    /// <summary>Shown when the song has no cover.</summary>
    public Sprite defaultCover = null!;

    public static PlayArt For(EngineHost host) => host.Singleton(static () => new PlayArt());

    /// <summary>
    /// Created on first use and then kept, including a null result, so a fallback font that turns
    /// up later is not noticed.
    /// </summary>
    static readonly Lazy<Font?> s_lyrics = new(() => FallbackFonts.Default is { } face ? new Font("lyrics", face) : null);

    /// <summary>
    /// The interface font; the music symbols ("♪") many interface fonts lack come from the fallback chain (the
    /// shipped DejaVu Sans has them). Null where there are no fonts at all (the host's default is used then).
    /// </summary>
    public static Font? LyricsFont => s_lyrics.Value;

    PlayArt()
    {
        var dark = new Color(0.09f, 0.09f, 0.12f);
        white = Sprite.FromTexture(Texture.Solid("play-white", Color.White), "play-white", 1f);
        whiteUp = Key("key-white-up", WhiteKeyWidth, WhiteKeyHeight, new Color(0.97f, 0.97f, 0.99f), new Color(0.82f, 0.83f, 0.88f), 0.5f);
        whiteDown = Key("key-white-down", WhiteKeyWidth, WhiteKeyHeight, new Color(0.72f, 0.88f, 1f), new Color(0.5f, 0.72f, 0.95f), 0.5f);
        // A black key object stands at its slot's white key; its face is drawn 0.18 to the right.
        var blackPivot = 0.5f - 0.18f / BlackKeyWidth;
        // blackPivot is 0.5 - 0.18 / 0.22, about -0.318, which lies outside the sprite to its
        // left. The centre is then 0.818 widths, or 0.18 units, to the right of the object's
        // position.
        blackUp = Key("key-black-up", BlackKeyWidth, BlackKeyHeight, new Color(0.25f, 0.25f, 0.3f), dark, blackPivot);
        blackDown = Key("key-black-down", BlackKeyWidth, BlackKeyHeight, new Color(0.3f, 0.55f, 0.85f), new Color(0.15f, 0.3f, 0.55f), blackPivot);
        for (var hand = 0; hand < 2; hand++)
        {
            var c = HandColors[hand];
            noteHead[hand * 2] = Head("note-white-" + hand, 0.33f, 0.24f, c);
            // Heads for black keys are narrower and darkened to three quarters, which tells them
            // apart from white-key heads of the same hand.
            noteHead[hand * 2 + 1] = Head("note-black-" + hand, 0.22f, 0.24f, Shade(c, 0.75f));
            noteBody[hand * 2] = Body("body-white-" + hand, c);
            noteBody[hand * 2 + 1] = Body("body-black-" + hand, Shade(c, 0.75f));
        }
        // Lane must return 0 to 7 for each drum number, or the colour lookup throws. Nine drums
        // share eight colours, so at least two heads look alike.
        for (var t = 1; t <= 9; t++) drumHead[t - 1] = Head("drum-" + t, 0.95f, 0.22f, PadColors[DrumKeyboard.Lane(t)]);
        pad = Pad("pad", false);
        padRing = Pad("pad-ring", true);
        spark = Spark();
        glowLine = GlowLine();
        barGradient = BarGradient();
        background = Background();
        // Opaque: panels hold information, and text behind them must not show through.
        panel = Panel("panel", 64, 16, new Color(0.1f, 0.11f, 0.17f), new Color(0.06f, 0.06f, 0.1f), new Color(1, 1, 1, 0.12f));
        panelRound = Panel("panel-round", 96, 36, new Color(0.14f, 0.15f, 0.24f), new Color(0.08f, 0.08f, 0.13f), new Color(0.5f, 0.7f, 1f, 0.5f));
        button = Panel("button", 64, 22, new Color(0.32f, 0.42f, 0.75f), new Color(0.2f, 0.26f, 0.52f), new Color(1, 1, 1, 0.3f));
        circleButton = Circle("circle-button");
        cover = Sprite.FromTexture(Texture.Solid("cover", Color.White), "cover", 1f);
        spinner = Spinner();
        defaultCover = DefaultCover();
    }

    /// <summary>
    /// Paints in order, later shapes over earlier ones: the coloured tile, then the note in white.
    /// The stems start at x 54 and 98, inside the right edges of the heads at 58 and 102, so no gap
    /// shows between them.
    /// </summary>
    static Sprite DefaultCover()
    {
        var p = new ArtPainter(128, 128);
        p.RoundRect(0, 0, 128, 128, 16, new Color(0.45f, 0.3f, 0.85f), new Color(0.95f, 0.4f, 0.55f));
        // A quaver: two heads joined by a beam.
        p.Disc(44, 92, 14, Color.White, Color.White, 1.5f);
        p.Disc(88, 82, 14, Color.White, Color.White, 1.5f);
        p.RoundRect(54, 32, 60, 92, 2, Color.White, Color.White);
        p.RoundRect(98, 22, 104, 82, 2, Color.White, Color.White);
        p.RoundRect(54, 22, 104, 36, 3, Color.White, Color.White);
        return p.ToSprite("default-cover", 1f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Darkens by scaling the three colour channels and leaves alpha alone, so a shaded colour
    /// stays as opaque as it was.
    /// </summary>
    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    static Sprite Key(string name, float w, float h, Color top, Color bottom, float pivotX)
    {
        var p = new ArtPainter((int)(w * 400), (int)(h * 400));
        var gap = 3f;
        // The rectangle starts 20 pixels above the canvas, more than its corner radius of 14, so
        // the rounded upper corners are cut off and the key has a square top. Only the front
        // corners look round.
        p.RoundRect(gap, -20, p.Width - gap, p.Height - 2, 14, top, bottom);
        p.RoundRectOutline(gap, -20, p.Width - gap, p.Height - 2, 14, 2, new Color(0, 0, 0, 0.35f));
        // A lip at the front edge gives the key depth.
        p.RoundRect(gap + 2, p.Height - 34, p.Width - gap - 2, p.Height - 6, 10, new Color(1, 1, 1, 0.0f), new Color(0, 0, 0, 0.18f));
        // The pivot's height of 1 is the top edge, so a key hangs down from its object's position.
        return p.ToSprite(name, w, new Vector2(pivotX, 1));
    }

    /// <summary>
    /// Paints a rounded bar at 400 pixels per unit, with a darker outline and a pale sheen over its
    /// upper part. A white-key head of 0.33 by 0.24 becomes 132 by 96 pixels. The pivot is the
    /// middle of the bottom edge, so the head rises from its position.
    /// </summary>
    static Sprite Head(string name, float w, float h, Color c)
    {
        var p = new ArtPainter((int)(w * 400), (int)(h * 400));
        var light = ArtPainter.Lerp(c, Color.White, 0.55f);
        p.RoundRect(2, 2, p.Width - 2, p.Height - 2, 22, light, c);
        p.RoundRectOutline(2, 2, p.Width - 2, p.Height - 2, 22, 5, Shade(c, 0.55f));
        p.RoundRect(12, 10, p.Width - 12, p.Height * 0.4f, 10, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0.05f));
        return p.ToSprite(name, w, new Vector2(0.5f, 0));
    }

    static Sprite Body(string name, Color c)
    {
        var p = new ArtPainter(64, 64);
        var edge = Shade(c, 0.6f) with { A = 0.85f };
        var fill = c with { A = 0.55f };
        p.RoundRect(4, 0, 60, 64, 0, fill, fill);
        // The outline runs 4 pixels past the top and bottom of the texture, so the long sides
        // carry the visible edge and a body does not look closed off at its ends.
        p.RoundRectOutline(4, -4, 60, 68, 0, 5, edge);
        var texture = p.ToTexture(name);
        // At 64 / 0.31 pixels per unit, the 64-pixel texture is 0.31 units wide. The 10-pixel side
        // borders contain the edge stroke, which keeps its thickness when the body is stretched to
        // a note's length.
        return new Sprite(name, texture, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0), 64 / 0.31f) { Border = new Vector4(10, 8, 10, 8) };
    }

    /// <summary>
    /// One method paints both layers of a pad on the same canvas size and centre, so the ring fits
    /// over the face. The ring is pure white, leaving its hue to whoever draws it.
    /// </summary>
    static Sprite Pad(string name, bool ring)
    {
        var p = new ArtPainter(256, 256);
        if (ring)
        {
            p.Ring(128, 128, 124, 14, Color.White);
            p.Ring(128, 128, 100, 3, new Color(1, 1, 1, 0.5f));
        }
        else
        {
            p.Disc(128, 128, 124, new Color(0.3f, 0.32f, 0.4f), new Color(0.12f, 0.12f, 0.17f), 2);
            p.Ring(128, 128, 124, 10, new Color(0.75f, 0.78f, 0.85f));
            p.Disc(128, 108, 60, new Color(1, 1, 1, 0.18f), new Color(1, 1, 1, 0f), 30);
        }
        return p.ToSprite(name, 1f, new Vector2(0.5f, 0.5f));
    }

    static Sprite Spark()
    {
        var p = new ArtPainter(64, 64);
        p.Disc(32, 32, 30, new Color(1, 1, 1, 1), new Color(1, 1, 1, 0), 24);
        return p.ToSprite("spark", 1f, new Vector2(0.5f, 0.5f));
    }

    static Sprite GlowLine()
    {
        var p = new ArtPainter(8, 64);
        for (var y = 0; y < 64; y++)
        {
            // Distance of the row's centre from the middle of the texture, from near 0 to near 1;
            // the added 0.5 makes both halves symmetrical. Rows 28 to 35 fall under 0.12 and form
            // the solid white core. Further out the cube makes the blue fade quickly: row 24 has a
            // distance of 0.234 and an alpha of about 0.45.
            var d = MathF.Abs(y + 0.5f - 32) / 32f;
            var a = MathF.Pow(1 - d, 3);
            var core = d < 0.12f ? 1f : 0f;
            for (var x = 0; x < 8; x++) p.Blend(x, y, ArtPainter.Lerp(new Color(0.4f, 0.75f, 1f), Color.White, core), Math.Max(a, core));
        }
        return p.ToSprite("glow-line", 1f, new Vector2(0.5f, 0.5f));
    }

    static Sprite BarGradient()
    {
        var p = new ArtPainter(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                p.Blend(x, y, Color.White, 0.25f + 0.75f * y / 63f);
        return p.ToSprite("bar", 1f, new Vector2(0.5f, 0f));
    }

    static Sprite Background()
    {
        // the field's own shape: at 16:9 it is shown whole
        var p = new ArtPainter(160, 90);
        p.VerticalGradient(new Color(0.05f, 0.04f, 0.12f), new Color(0.1f, 0.06f, 0.2f));
        return p.ToSprite("background", 1f, new Vector2(0.5f, 0.5f));
    }

    static Sprite Panel(string name, int size, float radius, Color top, Color bottom, Color edge)
    {
        var p = new ArtPainter(size, size);
        p.RoundRect(1, 1, size - 1, size - 1, radius, top, bottom);
        p.RoundRectOutline(1, 1, size - 1, size - 1, radius, 2, edge);
        var texture = p.ToTexture(name);
        // The border covers the corner radius plus 4 pixels, so corners and outline are not
        // distorted when the panel is resized. Twice the border must stay below the size: the
        // button has 2 * 26 = 52 of 64, leaving 12 pixels to stretch.
        var b = radius + 4;
        return new Sprite(name, texture, new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f)) { Border = new Vector4(b, b, b, b) };
    }

    static Sprite Circle(string name)
    {
        var p = new ArtPainter(128, 128);
        p.Disc(64, 64, 62, new Color(0.38f, 0.48f, 0.85f), new Color(0.2f, 0.25f, 0.55f), 2);
        p.Ring(64, 64, 62, 3, new Color(1, 1, 1, 0.35f));
        return p.ToSprite(name, 1f, new Vector2(0.5f, 0.5f));
    }

    static Sprite Spinner()
    {
        var p = new ArtPainter(128, 128);
        for (var i = 0; i < 12; i++)
        {
            // Twelve dots sit 30 degrees apart on a circle of radius 46, starting at the right and
            // going clockwise, since rows count downwards. Opacity rises from 0.15 for the first
            // to 1 for the last; dividing by 11 rather than 12 is what lets the last dot reach
            // full strength.
            var a = i / 12f * MathF.Tau;
            p.Disc(64 + MathF.Cos(a) * 46, 64 + MathF.Sin(a) * 46, 9, new Color(1, 1, 1, 0.15f + 0.85f * i / 11f), new Color(1, 1, 1, 0.15f + 0.85f * i / 11f), 1.5f);
        }
        return p.ToSprite("spinner", 1f, new Vector2(0.5f, 0.5f));
    }
}
