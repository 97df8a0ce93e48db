/*
 * Checks that the score cursor and the bar highlight follow the song clock across the score pages,
 * for piano and for the other instrument. The test gives a chart known bar lines and three plain
 * page sprites, runs to two moments in each of five bars and compares the objects' pixel
 * rectangles.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests;

public class ScoreCursorTests
{
    /// <summary>Bars of two seconds from 1 s; at each checked time the cursor stands inside the highlighted bar, on the page holding it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cursor_moves_through_the_highlighted_bar_on_the_page_that_holds_it(bool piano)
    {
        // The single note at 12 s lies beyond the last checked time, 1 + 8 + 1.8 = 10.8 s.
        using var f = new PlayFixture(piano: piano).Chart(14, new[] { (piano ? 40 : 4, 12f, 0f) }, joints: [3, 5, 7, 9, 11, 13], pageStart: 1f);
        f.Gm.init.data_type = 1;
        f.Gm.playerMusicData.musicDataNoteSprite = Enumerable.Range(0, 3).Select(i => new Sprite("p" + i, Texture.Solid("p" + i, Color.White), new RectF(0, 0, 660, 398), Vector2.Zero)).ToArray();
        f.Start();
        var cursor = f.Headless.Object("Cursor");
        var highlight = f.Headless.Object("JointHighlight");
        string[] pages = ["PageLeft", "PageLeft", "PageRight", "PageRight", "PageLeft"];
        float previous = float.MinValue;
        for (int bar = 0; bar < 5; bar++)
            foreach (var within in new[] { 0.1f, 0.9f })
            {
                f.RunTo(1 + 2 * bar + 2 * within);
                f.Headless.Frame();
                var c = f.Headless.PixelRect(cursor);
                var h = f.Headless.PixelRect(highlight);
                var page = f.Headless.PixelRect(f.Headless.Object(pages[bar]));
                float x = c.X + c.Width / 2;
                Assert.InRange(x, h.X, h.X + h.Width);
                Assert.InRange(h.X + h.Width / 2, page.X, page.X + page.Width);
                // Bar 5 returns to the left page, so its first check (9.2 s) may lie left of the
                // previous one.
                if (bar % 4 != 0 || within > 0.5f) Assert.True(x > previous, $"bar {bar + 1}: the cursor went back");
                previous = x;
            }
    }
}
