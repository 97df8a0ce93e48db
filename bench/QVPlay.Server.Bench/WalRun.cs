/*
 * Checks that SQLite's write-ahead log stays within a limit while many connections write. RunAsync
 * prepares one account with 20 songs per connection, then runs the update load while a background
 * task keeps the largest file size it has seen. Over PostgreSQL there is no such file to watch, so
 * the run ends early with exit code 0.
 */
using QVPlay.Server.Store;

namespace QVPlay.Server.Bench;

/// <summary>Result updates from 32 connections for the given time (60 s for the figure), sampling the WAL's size each second.</summary>
public static class WalRun
{
    private const long TargetBytes = 64L * 1024 * 1024;

    public static async Task<int> RunAsync(int seconds)
    {
        const int connections = 32;
        await using var server = await BenchServer.StartAsync(connections);
        if (server.Options.PostgresConnectionString is not null)
        {
            Console.WriteLine("wal: PostgreSQL keeps no WAL file of ours; run over SQLite");
            return 0;
        }
        var keys = new string[connections];
        for (var i = 0; i < connections; i++)
        {
            await server.SignUpAsync($"wal{i}", "bench password");
            keys[i] = await server.LoginAsync($"wal{i}", "bench password");
            foreach (var song in BenchServer.SongIds.Take(20))
                await server.PostAsync("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", keys[i]), ("musicid", song));
        }
        var wal = Path.Combine(server.DataFolder, "qvplay.db-wal");
        // SQLite creates the log when needed and may remove it, so a missing file counts as empty.
        long Size() => File.Exists(wal) ? new FileInfo(wal).Length : 0;
        long largest = 0;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            // Four samples a second; a peak between two ticks can go unseen.
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token)) largest = Math.Max(largest, Size());
            }
            catch (OperationCanceledException)
            {
            }
        });
        // With a zero warm-up the first pass is past its end before any request, so every update
        // sent falls in the timed run.
        var result = await LoadRun.RunAsync("result update", connections, TimeSpan.Zero, TimeSpan.FromSeconds(seconds),
            async (worker, n) => (await ResultUpload.SendAsync(server, keys[worker], n)).Contains("Succesfully AccountMusic Update!"));
        var atEnd = Size();
        // Cancelling ends the wait with the exception swallowed above, and awaiting the sampler
        // guarantees that largest no longer changes when it is read below.
        await stop.CancelAsync();
        await sampler;
        LoadRun.PrintTable([result]);
        Console.WriteLine($"WAL after {seconds} s: {atEnd / 1048576.0:F1} MB (largest seen {Math.Max(largest, atEnd) / 1048576.0:F1} MB; " +
            $"emptied past {SqliteStore.WalResetBytes / 1048576} MB); database {new FileInfo(Path.Combine(server.DataFolder, "qvplay.db")).Length / 1048576.0:F1} MB");
        return AbuseRuns.Verdict("WAL <= 64 MB", atEnd <= TargetBytes && largest <= TargetBytes);
    }
}
