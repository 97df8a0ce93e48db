/*
 * Draws a bound text first in Hangul and then in Latin, with a Latin-only language font, and
 * compares how many pixels light up. The font reaches the text through the game's languageUI call,
 * so the binding is exercised too.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Content;

/// <summary>A bound text set in the pack's font still shows characters that font lacks, from the system fonts.</summary>
public sealed class FontFallbackTests
{
    [CjkFontFact]
    public void A_nickname_in_another_script_is_drawn_not_dropped()
    {
        using var game = new GameHost(640, 360);
        var canvas = UiFactory.CreateCanvas(game.Engine, "Canvas");
        var text = UiFactory.CreateText(canvas.Object, "name", "", size: new Vector2(1800, 400), fontSize: 120, color: Color.White);
        var bound = text.Object.AddBehaviour<LangageUI>();
        bound.langageID = "nickname";
        var gm = game.GM;
        gm.languageFont = new Font("pack-latin", LanguagePackFixture.LatinFont);
        gm.languageUI!();
        Assert.Same(gm.languageFont, text.Font);

        text.Value = "김민수";
        game.Headless.Frame();
        var hangul = Ink(game.Headless.Render(Color.Black));
        text.Value = "Kim";
        game.Headless.Frame();
        var latin = Ink(game.Headless.Render(Color.Black));
        // Dropped characters would leave the first picture black with a count of 0; half the Latin
        // count leaves room for different letter shapes.
        Assert.True(hangul > latin / 2, $"Hangul drew {hangul} lit pixels, Latin {latin}");
    }

    sealed class CjkFontFactAttribute : FactAttribute
    {
        public CjkFontFactAttribute()
        {
            // A chain of fewer than two fonts has nothing to fall back to, so the test is skipped,
            // not failed.
            if (FallbackFonts.Chain.Count < 2) Skip = "needs fontconfig with a CJK font (.ci/run installs fonts-wqy-microhei)";
        }
    }

    static int Ink(byte[] rgba)
    {
        // Red alone is enough, because the text is white on black.
        var lit = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 128) lit++;
        return lit;
    }
}
