/*
 * Measures the rank endpoint over a large table, and how much a flood of rank requests slows the
 * music list. RunAsync starts a server, lets SeedAsync fill its store directly, then signs up one
 * more account and gives it a middling score through the server itself. Three load runs follow one
 * after another, then two at the same time, and the verdict is drawn from their p99 values and
 * failure counts.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace QVPlay.Server.Bench;

/// <summary>
/// 100,000 stored results for one song: the rank list with the asking account's own place in the middle, and the
/// music list while 64 connections flood the rank endpoint (with no per-address limit: the worst case).
/// </summary>
public static class RankRun
{
    private const int Rows = 100_000;
    private const string Song = "Song001";

    public static async Task<int> RunAsync(int seconds)
    {
        await using var server = await BenchServer.StartAsync(64);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await SeedAsync(server);
        await server.SignUpAsync("ranked", "bench password");
        var key = await server.LoginAsync("ranked", "bench password");
        // Seeded scores are spread evenly from 1 to 999,999, so 500,000 puts this account behind
        // roughly half of the 100,000 rows.
        await server.PostAsync("QV/DataBase/Piano/pianoAccountMusicResultAdd.php", ("accountkey", key), ("musicid", Song),
            ("scoreField", "difficulty1_score"), ("gradeField", "difficulty1_grade"), ("comboField", "difficulty1_combo"),
            ("rateField", "difficulty1_rate"), ("score", "500000"), ("grade", "2"), ("combo", "100"), ("rate", "80"));
        Console.WriteLine($"{Environment.ProcessorCount} cores, {server.StoreName}, {Rows:N0} results of {Song} stored in {clock.Elapsed.TotalSeconds:F1} s");

        Task<string> Rank(string account) => server.PostAsync("QV/DataBase/Piano/pianoMusicRankMy.php",
            ("musicid", Song), ("musicdiff", "1"), ("rankcount", "10"), ("account", account));
        // The account's own entry is the last line of the reply, after the list itself.
        var own = (await Rank(key)).Split('\n')[^1];
        Console.WriteLine($"own entry: {own} (rank|score|grade)");

        var warmUp = TimeSpan.FromSeconds(2);
        var duration = TimeSpan.FromSeconds(seconds);
        // Four connections, as the music list below: the time one request takes; 32 show the throughput.
        var ranked = await LoadRun.RunAsync("rank with own place (4 conns)", 4, warmUp, duration,
            async (_, _) => (await Rank(key)).Contains("Succesfully Music Rank!"));
        var busy = await LoadRun.RunAsync("rank with own place (32 conns)", 32, warmUp, duration,
            async (_, _) => (await Rank(key)).Contains("Succesfully Music Rank!"));
        var quiet = await LoadRun.RunAsync("music list alone (4 conns)", 4, warmUp, duration,
            async (_, _) => (await server.MusicListAsync()).Contains("Succesfully Music List!"));
        // A handler of its own gives these requests their own pool of up to four connections, so
        // they never wait for a connection behind the flood's requests and the time measured is
        // the server's.
        using var lists = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4, UseProxy = false }) { BaseAddress = server.Server.BaseUri };
        async Task<bool> MusicList()
        {
            using var reply = await lists.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", new FormUrlEncodedContent([new("mbField", "P_MB")]));
            return (await reply.Content.ReadAsStringAsync()).Contains("Succesfully Music List!");
        }
        // Neither this run nor the next is awaited here, so both are under way together; equal
        // warm-up and duration keep their measured spans nearly aligned.
        var flood = LoadRun.RunAsync("rank flood, anonymous (64 conns)", 64, warmUp, duration,
            async (_, _) => (await Rank("")).Contains("Succesfully Music Rank!"));
        var during = LoadRun.RunAsync("music list during the flood (4)", 4, warmUp, duration, async (_, _) => await MusicList());
        // The verdict reads the music list during the flood as results[4], so the order of this
        // array matters.
        var results = new[] { ranked, busy, quiet, await flood, await during };
        LoadRun.PrintTable(results);
        return AbuseRuns.Verdict("rank p99 < 10 ms at 100,000 rows, music list p99 < 20 ms during a rank flood",
            ranked.P99Ms < 10 && results[4].P99Ms < 20 && results.All(r => r.Failures == 0));
    }

    /// <summary>Accounts and their results written straight into the store, in batches of a few hundred rows.</summary>
    private static async Task SeedAsync(BenchServer server)
    {
        // Seeding goes to the same store the server uses: PostgreSQL when a connection string is
        // set, otherwise the SQLite file in the server's data folder, where the timeout lets a
        // command wait up to 30 s for a lock the server holds.
        await using DbConnection connection = server.Options.PostgresConnectionString is { } pg
            ? new NpgsqlConnection(pg)
            : new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "qvplay.db")};Default Timeout=30");
        await connection.OpenAsync();
        // A fixed seed repeats the same scores from run to run, so figures can be compared.
        var random = new Random(7);
        // Must divide Rows evenly, as the inner loop does not stop at Rows: 100,000 / 500 gives
        // 200 transactions.
        const int batch = 500;
        for (var start = 0; start < Rows; start += batch)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            var accounts = new StringBuilder("INSERT INTO accounts (id, email, nickname, nickname_key, password_hash, logo, manager, created_at) VALUES ");
            var results = new StringBuilder("INSERT INTO results (account_id, instrument, music_id, " +
                string.Join(", ", Enumerable.Range(0, 24).Select(c => Column(c))) + ") VALUES ");
            for (var i = start; i < start + batch; i++)
            {
                var id = 1_000_000 + i;
                var separator = i == start ? "" : ", ";
                accounts.Append(CultureInfo.InvariantCulture, $"{separator}({id}, 'r{i}@example.com', 'r{i}', 'r{i}', 'x', '1', 0, 0)");
                // The 24 values follow the order of Column: indexes 0 to 5 are random scores, 6 to
                // 11 are grades of 3, and the combos and rates from 12 on are 0.
                results.Append(CultureInfo.InvariantCulture, $"{separator}({id}, 'piano', '{Song}', ")
                    .AppendJoin(", ", Enumerable.Range(0, 24).Select(c => c < 6 ? random.Next(1, 1_000_000) : c < 12 ? 3 : 0)).Append(')');
            }
            await using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // Accounts go in first, so the ids the results refer to already exist.
                command.CommandText = accounts + "; " + results;
                await command.ExecuteNonQueryAsync();
            }
            await transaction.CommitAsync();
        }
    }

    /// <summary>
    /// Takes 0 to 23, six difficulties for each kind in turn: 13 gives 13 % 6 + 1 = 2 and 13 / 6 =
    /// 2, so difficulty2_combo.
    /// </summary>
    private static string Column(int index) =>
        $"difficulty{index % 6 + 1}_{new[] { "score", "grade", "combo", "rate" }[index / 6]}";
}
