/*
 * Plays abusive clients against a real loopback server and checks the replies, the stored data and
 * the time taken. The tests live in an abstract base that takes the store kind, and two small
 * classes run them on SQLite and on Postgres, because the limits and the best-score rule depend on
 * what the store does under parallel requests. Each test starts its own server with limits tuned
 * so that only the rule being tested can take effect. Game replies begin with "success" even when
 * they refuse, so the text after it decides.
 */
using System.Diagnostics;
using System.Globalization;
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class AbuseTests() : AbuseTestsBase(StoreKind.Sqlite);

public sealed class AbuseTestsOnPostgres() : AbuseTestsBase(StoreKind.Postgres);

/// <summary>What a hostile client tries: parallel guesses, stale uploads, made-up ids, floods of rank requests.</summary>
public abstract class AbuseTestsBase(StoreKind kind)
{
    /// <summary>
    /// Passes the store kind on, so that a test started here runs on the store of its concrete
    /// class.
    /// </summary>
    private Task<LoopbackServer> StartAsync(Action<Hosting.ServerOptions>? configure = null) => DemoServer.StartAsync(configure, kind);

    [StoreFact]
    public async Task Parallel_wrong_passwords_are_evaluated_no_more_often_than_the_limit_across_two_instances()
    {
        // The address limit and the slowdown are set to 1000, out of reach of 60 guesses, which
        // leaves the account limit of 10 as the only brake.
        static void Limits(Hosting.ServerOptions o) => o.RateLimits = new() { PerAddress = 1000, PerAccount = 10, SlowdownAfter = 1000 };
        await using var server = await StartAsync(Limits);
        // A second instance over the same store, as behind a load balancer.
        await using var other = await DemoServer.StartAsync(o =>
        {
            Limits(o);
            // Sharing the data folder and the connection string makes both instances use the same
            // data. A counter held in one process's memory would let each instance allow its own
            // 10 guesses.
            o.DataFolder = server.Options.DataFolder;
            o.PostgresConnectionString = server.Options.PostgresConnectionString;
        });
        await new GameClient(server).NewAccountAsync("vic", "right password");
        GameClient[] clients = [new(server), new(other)];

        // Guesses alternate between the instances, 30 each, and start together, so a check
        // followed by a separate update could let too many through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => clients[i % 2].LoginAsync("vic@example.com", $"guess {i}")));

        // "no account" is the reply to a password that was really compared. A refused attempt says
        // "too many attempts", so counting the first kind counts the evaluations.
        var evaluated = replies.Count(r => r == "success|no account");
        Assert.InRange(evaluated, 1, 10);
        Assert.All(replies, r => Assert.True(r is "success|no account" or "success|Error : too many attempts", r));
    }

    [StoreFact]
    public async Task Guesses_from_many_addresses_are_slowed_down_but_the_owners_password_still_gets_in()
    {
        await using var server = await StartAsync(o =>
        {
            // Trusting the loopback address as a proxy lets each test client appear under an
            // address of its own.
            o.TrustedProxies = ["127.0.0.1"];
            // Both hard limits are out of reach, so only the slowdown acts. It begins after two
            // failures and its ceiling of 10 s lies above every delay in this test.
            o.RateLimits = new() { PerAddress = 1000, PerAccount = 1000, SlowdownAfter = 2, SlowdownMax = TimeSpan.FromSeconds(10) };
        });
        await new GameClient(server).NewAccountAsync("own", "right password");

        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= 6; i++)
            Assert.Equal("success|no account", await new GameClient(server, address: $"198.51.100.{i}").LoginAsync("own@example.com", "wrong"));
        // The third to sixth failures wait 100, 200, 400 and 800 ms; a busy machine only adds to that.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(1500), $"six guesses took {clock.ElapsedMilliseconds} ms");
        // The correct password comes from yet another address and must succeed despite the
        // failures counted for the account: a slowdown delays the owner but does not lock them
        // out.
        Assert.Equal("Succesfully Login!", Fields(await new GameClient(server, address: "192.0.2.7").LoginAsync("own@example.com", "right password"))[1]);
    }

    [StoreFact]
    public async Task A_lower_score_never_replaces_the_best_and_the_best_keeps_its_grade_combo_and_rate()
    {
        await using var server = await StartAsync();
        var client = new GameClient(server);
        var key = await client.NewAccountAsync("hi");
        await client.UpdateAsync(key, "Song01", 2, 1000, 1, 50, 90, action: "ResultAdd");
        // The weaker result is still answered as a success although nothing is replaced. Its
        // better grade, combo or rate must not leak into the stored best either.
        Assert.Contains("Succesfully AccountMusic Update!", await client.UpdateAsync(key, "Song01", 2, 500, 5, 20, 40));
        Assert.Equal(["1000", "1", "50", "90"], Difficulty(await client.ReadResultsAsync(key), 2));

        // Each upload's four values belong together: grade, combo and rate follow from its score.
        var scores = Enumerable.Range(0, 60).Select(i => (i * 7919) % 100_000).ToArray();
        await Task.WhenAll(scores.Select(score => client.UpdateAsync(key, "Song01", 2, score, score % 9, score / 10, score % 101)));
        var best = scores.Max();
        // For 97975 the row must read grade 1, combo 9797 and rate 5. A mix of values from two
        // uploads would fail here.
        Assert.Equal([N(best), N(best % 9), N(best / 10), N(best % 101)], Difficulty(await client.ReadResultsAsync(key), 2));
    }

    [StoreFact]
    public async Task Made_up_ids_add_no_play_counts_results_rows_or_finished_lessons()
    {
        await using var server = await StartAsync();
        var client = new GameClient(server);
        var key = await client.NewAccountAsync("ids");
        Task<string> Count(string id) => server.PostAsync("QV/DataBase/Piano/pianoMusicResultCount.php",
            ("qv", "Piano"), ("musictitle", "t"), ("musicid", id), ("musicdiff", "1"));
        Task<string> Lesson(string id) => server.PostAsync("QV/DataBase/Piano/pianoFavoriteAdd.php",
            ("accountkey", key), ("type", "2"), ("musicid", id));

        // Known ids come first, to show that the count request itself is valid and that the later
        // refusals are due to the id.
        foreach (var known in new[] { "Song01", "LK001", "P9001" })
            Assert.Equal("success\nSuccesfully ResultCount!\n", await Count(known));
        // The list holds an overlong id, a song that is not in the catalogue, a known one in the
        // wrong case, and ids shaped like lessons or other known entries.
        var madeUp = new[] { new string('x', 64), "Song99", "song01", "LK101", "D9300" };
        foreach (var id in madeUp)
        {
            Assert.Equal("success\nError : ResultCount Update\n", await Count(id));
            // The store is asked directly, because an error reply alone would not prove that no
            // count was written.
            Assert.Equal(0, await server.Running.Store.ReadPlayCountAsync("piano", id, 1));
            Assert.Equal("success\nError : insert\n", await server.PostAsync("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", key), ("musicid", id)));
            Assert.Equal("success\nError : insert\n", await client.UpdateAsync(key, id, 1, 10, 1, 1, 1, action: "ResultAdd"));
            Assert.Equal("success|Error : insert", await Lesson(id));
        }
        Assert.Equal("success|Succesfully FavoritesAdd!", await Lesson("LE034"));
        // None of the refused uploads may have left a results row, and neither the play counts nor
        // the accepted lesson create one.
        Assert.Equal("success\nno AccountMusic\n", await client.ReadResultsAsync(key));
    }

    [StoreFact]
    public async Task Rank_requests_from_one_address_are_limited_others_still_served()
    {
        await using var server = await StartAsync(o =>
        {
            o.TrustedProxies = ["127.0.0.1"];
            // A burst of 3 refilled at one per second: 20 simultaneous requests exceed it, but a
            // slow run may earn a few more. Hence the test asks for at least one served and one
            // refused, not for exact numbers.
            o.RankRequestsPerSecond = 1;
            o.RankBurst = 3;
        });
        Task<string> Rank(string from) => server.PostFromAsync(from, "QV/DataBase/Piano/pianoMusicRankMy.php",
            ("musicid", "Song01"), ("musicdiff", "1"), ("rankcount", "3"), ("account", ""));

        var flood = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Rank("203.0.113.9")));
        Assert.Contains(flood, r => r.StartsWith("success\nSuccesfully Music Rank!", StringComparison.Ordinal));
        Assert.Contains("success\nError : Music Rank\n", flood);
        // The limit is kept per address, so a neighbouring address still has its full burst.
        Assert.StartsWith("success\nSuccesfully Music Rank!", await Rank("203.0.113.10"));
    }

    /// <summary>
    /// Formats without the machine's culture, so the expected text matches the digits sent by the
    /// server.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Score, grade, combo and rate of one difficulty in the only row of a results reply.</summary>
    private static string[] Difficulty(string reply, int difficulty)
    {
        var fields = Lines(reply)[2].Split('|');
        return [.. new[] { 0, 6, 12, 18 }.Select(kind => fields[1 + kind + difficulty - 1])];
    }
}
