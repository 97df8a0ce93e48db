/*
 * Checks that DrawList.Reserve grows the list without losing its items, lets it fill up to that
 * number without allocating, and does not shrink it when asked for less.
 */
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Tests.DrawLists;

public class DrawListTests
{
    [Fact]
    public void Reserve_makes_room_up_front_and_keeps_what_is_drawn()
    {
        var list = new DrawList();
        var texture = new Texture("t", 1, 1, new byte[4]);
        list.AddSprite(texture, new RectF(0, 0, 1, 1), new RectF(0, 0, 5, 5), Color.White, null);
        list.Reserve(2000);
        Assert.Equal(2000, list.Capacity);
        Assert.Equal(new RectF(0, 0, 5, 5), list.Items[0].Dest);

        var probe = AllocationProbe.Start();
        // Starts at 1 because one sprite is already there, so the list ends exactly full at 2000.
        for (var i = 1; i < 2000; i++) list.AddSprite(texture, new RectF(0, 0, 1, 1), new RectF(i, 0, 5, 5), Color.White, null);
        Assert.Equal(0, probe.Bytes);
        Assert.Equal(2000, list.Count);

        list.Reserve(10);
        Assert.Equal(2000, list.Capacity);
    }
}
