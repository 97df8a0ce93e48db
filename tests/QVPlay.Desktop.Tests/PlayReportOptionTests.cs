/*
 * Checks the play command's --report option from parsing through to the file written from the
 * game's recorded timing.
 */
namespace QVPlay.Desktop.Tests;

public class PlayReportOptionTests
{
    [Fact]
    public void The_report_option_takes_a_path_is_off_by_default_and_a_bad_path_fails_clearly()
    {
        Assert.Null(PlayCommand.Parse(["p0001"], out _)!.Report);
        Assert.Null(PlayCommand.Parse(["p0001", "--report"], out var error));
        Assert.Equal("--report needs a file path", error);

        var dir = Path.Combine(Path.GetTempPath(), $"qvplay-report-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost();
            var gm = host.GM;
            // One recorded press is enough; its offset of -12.5 is looked up in the JSON below.
            gm.playTiming.Add(-12.5f, 40, 3f, 1);
            var good = PlayCommand.Parse(["p0001", "--report", Path.Combine(dir, "run.json")], out _)!;
            Assert.Equal(0, PlayCommand.WriteReport(good, gm));
            Assert.Contains("\"offsetMs\": -12.5", File.ReadAllText(good.Report!), StringComparison.Ordinal);
            // The "missing" folder is never created, so the write fails and must come back as exit
            // code 1, not as an exception.
            var bad = good with { Report = Path.Combine(dir, "missing", "run.json") };
            Assert.Equal(1, PlayCommand.WriteReport(bad, gm));
            // The failed write must leave nothing behind in the folder.
            Assert.Equal(["run.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
