/*
 * Checks that the whole instrument stays visible in windows from square to very wide, also after a
 * resize during a song. The test plays a song for both flavours, then measures the sprites and
 * texts in the last frame's draw list, so it judges what was really drawn and not the layout's own
 * numbers. InstrumentSprites and PadLabels gather the rectangles, and Inside compares them with
 * the window.
 */
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests.Ui;

public class PlayFieldFitTests
{
    public static TheoryData<bool, int, int, int, int> Shapes()
    {
        // (flavour, window at the start, window after a resize mid-song; the same size means no resize)
        (int w, int h)[] shapes = { (1920, 1080), (1280, 800), (1440, 1080), (1000, 1000), (2520, 1080), (3840, 1080) };
        var data = new TheoryData<bool, int, int, int, int>();
        // Nine cases per flavour: six fixed shapes and three resizes, which go to a square, to a
        // very wide window and back from one.
        foreach (var piano in new[] { true, false })
        {
            foreach (var (w, h) in shapes) data.Add(piano, w, h, w, h);
            data.Add(piano, 1920, 1080, 1000, 1000);
            data.Add(piano, 1440, 1080, 3840, 1080);
            data.Add(piano, 3840, 1080, 1280, 800);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_key_and_pad_is_wholly_on_screen_with_its_label_under_it(bool piano, int w, int h, int resizedW, int resizedH)
    {
        using var song = new SongFixture(piano, 8);
        using var f = new PlayFixture(piano: piano, autoPlay: true, width: w, height: h);
        song.LoadInto(f);
        f.Start(playStart: false);
        f.RunTo(3f);
        f.Engine.Screen.Resize(resizedW, resizedH);
        // The draw list still holds the old layout after Resize; one more frame must be drawn
        // before measuring.
        f.Headless.Frame();

        var screen = new RectF(0, 0, resizedW, resizedH);
        // Keys and pads must keep 1% of the shorter side free: 10.8 pixels at 1920 by 1080. Labels
        // only have to stay on the screen.
        var margin = 0.01f * Math.Min(resizedW, resizedH);
        var inner = new RectF(margin, margin, resizedW - 2 * margin, resizedH - 2 * margin);
        var instrument = InstrumentSprites(f, piano);
        // The count comes first, because the loop below would pass on an empty list.
        Assert.Equal(piano ? 88 : 8, instrument.Count);
        foreach (var (name, rect) in instrument) Assert.True(Inside(inner, rect), $"{name} at {rect} leaves {inner}");
        if (piano) return;

        var labels = PadLabels(f);
        Assert.Equal(8, labels.Count);
        for (var lane = 0; lane < 8; lane++)
        {
            var pad = instrument[lane].Rect;
            var label = labels[lane];
            Assert.True(Inside(screen, label), $"label {lane} at {label} leaves the screen");
            Assert.True(MathF.Abs(label.Center.X - pad.Center.X) <= pad.Width / 2, $"label {lane} at {label} is off pad {pad}");
            // Y grows downwards, so a label's centre must lie between the pad's lower edge and one
            // pad height below it: for a pad from 800 to 900, between 900 and 1000.
            Assert.InRange(label.Center.Y, pad.Center.Y + pad.Height / 2, pad.YMax + pad.Height);
        }
    }

    // Keys drawn in the last frame by their objects, whether or not they are on screen; pads in lane order.
    static List<(string Name, RectF Rect)> InstrumentSprites(PlayFixture f, bool piano)
    {
        var found = new List<(string, RectF)>();
        foreach (ref readonly var item in f.Headless.DrawList.Items)
        {
            var parent = item.Owner?.Parent?.Name;
            var key = parent is "GunbanWhite" or "GunbanBlack";
            // Sprites are recognised by the name of their owner's parent, so renaming GunbanWhite,
            // GunbanBlack or Pads in the scene empties this list.
            if (item.Kind == DrawKind.Sprite && (piano ? key : parent == "Pads")) found.Add((item.Owner!.Name, item.Dest));
        }
        // Sorting from left to right makes the index of a pad its lane.
        return found.OrderBy(s => s.Item2.X).ToList();
    }

    static List<RectF> PadLabels(PlayFixture f)
    {
        // Ordinal name order stands for lane order, which works while the numbers in the names
        // have one digit. A label drawn more than once keeps its last rectangle.
        var found = new SortedDictionary<string, RectF>(StringComparer.Ordinal);
        foreach (ref readonly var item in f.Headless.DrawList.Items)
            if (item.Kind == DrawKind.Text && item.Owner?.Name.StartsWith("PadKey", StringComparison.Ordinal) == true) found[item.Owner.Name] = item.Dest;
        return found.Values.ToList();
    }

    /// <summary>
    /// Touching edges count as inside.
    /// </summary>
    static bool Inside(RectF outer, RectF r) => r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax;
}
