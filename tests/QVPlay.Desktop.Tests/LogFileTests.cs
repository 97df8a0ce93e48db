/*
 * Checks the log file on a real disk: each test gets its own temporary data folder, writes through
 * LogFile.Open and reads the result back as plain files. Dispose deletes the folder after the
 * test, so no log from one test counts as an earlier log in another.
 */
using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("qvplay-log-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    string[] Lines(string name) => File.ReadAllLines(Path.Combine(LogFile.FolderIn(_data), name));

    [Fact]
    public void Each_line_is_on_disk_at_once_with_its_time()
    {
        using var log = LogFile.Open(_data);
        log.Write("scene Splash ");
        log.WriteLine("→ Login");
        log.WriteLine("login: Login Succesfully");
        // read while the file is still open, as after a crash
        var lines = Lines(LogFile.FileName);
        // Three writes make two lines: Write leaves its line open, the next WriteLine ends it, and
        // the time stands once at the line's start.
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} scene Splash → Login$", lines[0]);
        Assert.EndsWith(" login: Login Succesfully", lines[1]);
    }

    [Fact]
    public void Each_start_moves_the_earlier_logs_on_and_keeps_the_last_few()
    {
        for (var run = 1; run <= LogFile.Kept + 2; run++)
        {
            using var log = LogFile.Open(_data);
            log.WriteLine($"run {run}");
        }
        var files = Directory.GetFiles(LogFile.FolderIn(_data)).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["qvplay.1.log", "qvplay.2.log", "qvplay.3.log", "qvplay.4.log", "qvplay.log"], files);
        Assert.EndsWith($"run {LogFile.Kept + 2}", Lines("qvplay.log").Single());
        Assert.EndsWith($"run {LogFile.Kept + 1}", Lines("qvplay.1.log").Single());
        // Each start shifts the older logs by one, so qvplay.n.log holds run Kept + 2 - n; for n =
        // 4 that is Kept - 2.
        Assert.EndsWith($"run {LogFile.Kept - 2}", Lines("qvplay.4.log").Single());
    }
}
