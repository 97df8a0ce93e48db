/*
 * Checks that a horizontal layout group positions its active children during a frame, without
 * resizing them, and lets go of them once disabled.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class LayoutGroupTests
{
    [Fact]
    public void A_row_places_active_children_side_by_side_from_the_top_left()
    {
        using var ui = new UiScene();
        var row = UiFactory.CreateRect(ui.Root, "row", size: new Vector2(1000, 300));
        var layout = row.AddBehaviour<HorizontalLayoutGroup>();
        layout.Padding = new Padding(10, 0, 5, 0);
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var a = UiFactory.CreateRect(row, "a", size: new Vector2(100, 100));
        var hidden = UiFactory.CreateRect(row, "hidden", size: new Vector2(500, 100));
        hidden.SetActive(false);
        var b = UiFactory.CreateRect(row, "b", size: new Vector2(200, 50));
        ui.Host.Frame();

        // The positions are the children's centres, from the row's top-left. Across, a is at 10 +
        // 50 = 60 and b at 10 + 100 + 20 + 100 = 230, with the hidden child taking no room. Down,
        // the 5 of top padding leaves 295, whose middle is at 5 + 147.5 = 152.5.
        Assert.Equal(new Vector2(60, -152.5f), a.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(230, -152.5f), b.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(200, 50), b.Transform.RectSize);

        // Disabled, it leaves the children where they are.
        layout.Enabled = false;
        b.Transform.AnchoredPosition = new Vector2(999, 0);
        ui.Host.Frame();
        Assert.Equal(new Vector2(999, 0), b.Transform.AnchoredPosition);
    }
}
