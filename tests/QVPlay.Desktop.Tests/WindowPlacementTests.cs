using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData("10 20 1600 900\n", 10, 20, 1600, 900)]
    [InlineData("-5 0 640 300", -5, 0, 800, 450)]
    [InlineData("1 2 3", null, null, null, null)]
    [InlineData("a b 1600 900", null, null, null, null)]
    [InlineData("0 0 0 900", null, null, null, null)]
    [InlineData("", null, null, null, null)]
    public void A_saved_placement_is_read_back_raised_to_the_minimum_and_a_damaged_one_is_ignored(string file, int? x, int? y, int? w, int? h)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"qvplay-placement-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), file);
            var p = WindowPlacement.Load(folder);
            // A null placement turns all four members into nulls, which is what the damaged rows
            // expect.
            Assert.Equal((x, y, w, h), (p?.X, p?.Y, p?.Width, p?.Height));
            if (p is { } read)
            {
                read.Save(folder);
                Assert.Equal(read, WindowPlacement.Load(folder));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

public class WindowPositionDriftTests
{
    // asked, where the window was seen on the frames after, where it is at exit, what is saved
    [Theory]
    [InlineData(100, 200, new[] { 100, 200, 103, 229 }, 103, 229, 100, 200)] // framed under its title bar: the same place next time
    [InlineData(100, 200, new[] { 103, 229 }, 403, 329, 400, 300)] // moved by the player later: the new place, same correction
    [InlineData(100, 200, new[] { 100, 200 }, 100, 200, 100, 200)] // placed where asked
    [InlineData(100, 200, new[] { 700, 500 }, 700, 500, 700, 500)] // moved at once, far: no decoration, taken as it is
    [InlineData(100, 200, new[] { 0, 0 }, 0, 0, 0, 0)] // clamped up-left to the screen
    public void The_saved_position_is_the_one_that_restores_the_window_where_it_is(int askedX, int askedY, int[] seen, int exitX, int exitY, int savedX, int savedY)
    {
        var drift = new WindowPositionDrift();
        drift.Asked(askedX, askedY);
        for (var i = 0; i < seen.Length; i += 2) drift.Observe(seen[i], seen[i + 1]);
        Assert.Equal((savedX, savedY), drift.ToSave(exitX, exitY));
    }

    [Fact]
    public void A_move_after_the_window_settled_is_the_players_and_nothing_placed_is_nothing_taken_off()
    {
        var drift = new WindowPositionDrift();
        Assert.Equal((50, 60), drift.ToSave(50, 60));
        drift.Asked(100, 200);
        for (var i = 0; i < WindowPositionDrift.SettleFrames + 1; i++) drift.Observe(100, 200);
        drift.Observe(110, 230);
        Assert.Equal((110, 230), drift.ToSave(110, 230));
    }
}
