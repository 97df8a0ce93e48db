/*
 * Writes a placement file into a fresh temporary folder, loads it, and compares the outcome with
 * four expected numbers or four nulls. A placement that loads is then saved and loaded again, so a
 * size raised to the minimum must survive the round trip unchanged.
 */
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
