/*
 * Covers the play result endpoints: adding and updating rows, refusing bad uploads, counting plays
 * and ranking players. Two sealed classes run the shared base on different stores. Most tests
 * create an account, post with its key and compare the whole reply, because refusals also begin
 * with "success". Results are then read back through ReadResultsAsync and cut into fields by Row.
 * A result row must be created by one of the add actions before an update can reach it.
 */
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class ResultTests() : ResultTestsBase(StoreKind.Sqlite);

public sealed class ResultTestsOnPostgres() : ResultTestsBase(StoreKind.Postgres);

public abstract class ResultTestsBase(StoreKind kind) : DemoServerTests(kind)
{
    /// <summary>
    /// Drops the two leading lines and the last one, then splits the rest at '|'. Single() throws
    /// when the song is missing and also when it appears twice, so each use checks for duplicate
    /// rows as well.
    /// </summary>
    private static string[] Row(string reply, string musicId) =>
        Lines(reply)[2..^1].Select(l => l.Split('|')).Single(f => f[0] == musicId);

    [StoreFact]
    public async Task Result_add_then_update_write_only_the_named_columns_and_read_back_as_twenty_five_fields()
    {
        var key = await Client.NewAccountAsync("ivy");
        Assert.Equal("success\nno AccountMusic\n", await Client.ReadResultsAsync(key));
        // An update does not create a row, so before the first add it finds nothing to change.
        Assert.Equal("success\nno accountMusic\n", await Client.UpdateAsync(key, "Song01", 4, 900, 2, 50, 80));

        Assert.Equal("success\nSuccesfully Created AccountMusicResultAddList!\n",
            await Client.UpdateAsync(key, "Song01", 4, 900, 2, 50, 80, action: "ResultAdd"));
        // Writes difficulty 3 after the add wrote difficulty 4. Both must be present afterwards,
        // which fails if an update replaces the whole row.
        Assert.Equal("success\nSuccesfully AccountMusic Update!\n", await Client.UpdateAsync(key, "Song01", 3, 700, 1, 40, 95));

        var reply = await Client.ReadResultsAsync(key);
        Assert.Equal("Succesfully AccountMusic!", Lines(reply)[1]);
        var row = Row(reply, "Song01");
        Assert.Equal(25, row.Length);
        // The 25 fields are the song id and four groups of six, one value per difficulty: score,
        // grade, combo and rate. Difficulty 3 is thus third in its group, here 700. Unplayed
        // difficulties hold 0, except in the grade group, where they hold 8.
        Assert.Equal(["0", "0", "700", "900", "0", "0"], row[1..7]);
        Assert.Equal(["8", "8", "1", "2", "8", "8"], row[7..13]);
        Assert.Equal(["0", "0", "40", "50", "0", "0"], row[13..19]);
        Assert.Equal(["0", "0", "95", "80", "0", "0"], row[19..25]);
        // Drum rows are kept apart.
        Assert.Equal("success\nno AccountMusic\n", await Client.ReadResultsAsync(key, "Drum"));
    }

    /// <summary>
    /// Each pair replaces one field of an otherwise valid upload. Column names must match exactly,
    /// so a different case, a trailing space, difficulty 7 or a grade column in the score field is
    /// refused. Numbers must be plain and in range: 9 is too high for a grade and 101 for a rate.
    /// </summary>
    public static TheoryData<string, string> BadUploads => new()
    {
        { "scoreField", "difficulty1_score = 0; DROP TABLE results; --" },
        { "scoreField", "difficulty1_score, difficulty2_score" },
        { "scoreField", "difficulty7_score" },
        { "scoreField", "DIFFICULTY1_SCORE" },
        { "scoreField", "difficulty1_grade" },
        { "gradeField", "password_hash" },
        { "rateField", "difficulty1_rate " },
        { "musicid", "Song01' OR '1'='1" },
        { "score", "1e3" },
        { "score", "-5" },
        { "grade", "9" },
        { "rate", "101" },
        { "combo", "" },
        { "accountkey", "A123456781234567" },
    };

    [StoreFact]
    public async Task Bad_uploads_answer_the_failure_phrase_and_change_nothing()
    {
        // The pairs run in a loop inside one test, so the first failing pair hides those after it.
        foreach (var row in BadUploads) await BadUploadAsync((string)row[0], (string)row[1]);
    }

    private async Task BadUploadAsync(string field, string value)
    {
        // The pairs share one server, so each needs a nickname that is not taken yet.
        var key = await Client.NewAccountAsync("jo" + Guid.NewGuid().ToString("N")[..8]);
        // The stored values differ from the 1, 0, 1, 1 sent below for the same difficulty, so a
        // partial write would show when the two readings are compared.
        await Client.UpdateAsync(key, "Song01", 4, 900, 2, 50, 80, action: "ResultAdd");
        var before = await Client.ReadResultsAsync(key);
        var fields = new Dictionary<string, string>
        {
            ["accountkey"] = key,
            ["musicid"] = "Song01",
            ["scoreField"] = "difficulty4_score",
            ["gradeField"] = "difficulty4_grade",
            ["comboField"] = "difficulty4_combo",
            ["rateField"] = "difficulty4_rate",
            ["score"] = "1",
            ["grade"] = "0",
            ["combo"] = "1",
            ["rate"] = "1",
        };
        fields[field] = value;
        foreach (var action in new[] { "Update", "ResultAdd" })
        {
            var reply = await Server.PostAsync($"QV/DataBase/Piano/pianoAccountMusic{action}.php",
                fields.Select(f => (f.Key, f.Value)).ToArray());
            // A bad key is reported with its own phrase; the other fields share one.
            var expected = field == "accountkey" ? "success\nError : account\n" : "success\nError : insert\n";
            // The message names the pair, since the loop would otherwise not show which one
            // failed.
            Assert.True(reply == expected, $"{field}={value}: {reply}");
        }
        Assert.Equal(before, await Client.ReadResultsAsync(key));
    }

    [StoreFact]
    public async Task Numbers_with_surrounding_spaces_are_read()
    {
        var key = await Client.NewAccountAsync("kim");
        // Besides the spaces around the score, the grade carries a plus sign, and the upload must
        // still be accepted.
        var reply = await Server.PostAsync("QV/DataBase/Piano/pianoAccountMusicResultAdd.php",
            ("accountkey", key), ("musicid", "Song02"), ("scoreField", "difficulty1_score"), ("gradeField", "difficulty1_grade"),
            ("comboField", "difficulty1_combo"), ("rateField", "difficulty1_rate"),
            ("score", " 1200 "), ("grade", "+3"), ("combo", "7"), ("rate", "50"));
        Assert.Contains("Succesfully Created AccountMusicResultAddList!", reply);
        Assert.Equal(["1200"], Row(await Client.ReadResultsAsync(key), "Song02")[1..2]);
    }

    [StoreFact]
    public async Task Basic_add_and_add_create_rows_only_once()
    {
        var key = await Client.NewAccountAsync("lee");
        Assert.Equal("success\nSuccesfully Created AccountMusicBasicList!\n",
            await Server.PostAsync("QV/DataBase/Drum/drumAccountMusicBasicAdd.php", ("accountkey", key)));
        Assert.Equal("success\nAccountMusicBasic Chk!\n",
            await Server.PostAsync("QV/DataBase/Drum/drumAccountMusicBasicAdd.php", ("accountkey", key)));
        var drum = await Client.ReadResultsAsync(key, "Drum");
        // Rows from the basic add hold 0 in every field after the id, grades included. The
        // single-song add checked below starts its grades at 8 instead.
        Assert.All(new[] { "D0000", "D0001" }, id => Assert.All(Row(drum, id)[1..], v => Assert.Equal("0", v)));

        Assert.Equal("success\nSuccesfully Created AccountMusicList!\n",
            await Server.PostAsync("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", key), ("musicid", "Song01")));
        Assert.Equal("success\nAccountMusic Chk!\n",
            await Server.PostAsync("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", key), ("musicid", "Song01")));
        Assert.Equal(["8", "8", "8", "8", "8", "8"], Row(await Client.ReadResultsAsync(key), "Song01")[7..13]);
        Assert.Equal("success\nError : AccountMusicBasic\n",
            await Server.PostAsync("QV/DataBase/Piano/pianoAccountMusicBasicAdd.php", ("accountkey", "nope")));
    }

    [StoreFact]
    public async Task Play_count_counts_per_song_and_difficulty()
    {
        for (var i = 0; i < 3; i++)
            Assert.Equal("success\nSuccesfully ResultCount!\n", await Server.PostAsync("QV/DataBase/Piano/pianoMusicResultCount.php",
                ("qv", "Piano"), ("musictitle", "Morning Walk | Demo Trio"), ("musicid", "Song01"), ("musicdiff", "4")));
        // The instrument in the form contradicts the piano address, so the request is refused; the
        // drum count read below must stay 0.
        Assert.Equal("success\nError : ResultCount Update\n", await Server.PostAsync("QV/DataBase/Piano/pianoMusicResultCount.php",
            ("qv", "Drum"), ("musictitle", "x"), ("musicid", "Song01"), ("musicdiff", "4")));
        Assert.Equal(3, await Server.Running.Store.ReadPlayCountAsync("piano", "Song01", 4));
        Assert.Equal(0, await Server.Running.Store.ReadPlayCountAsync("drum", "Song01", 4));
    }

    [StoreFact]
    public async Task Rank_list_best_first_padded_to_the_count_own_entry_last_without_line_feed()
    {
        var keys = new Dictionary<string, string>();
        foreach (var (name, score) in new[] { ("mia", 500), ("ned", 900), ("oli", 700), ("pat", 300) })
        {
            keys[name] = await Client.NewAccountAsync(name);
            // Integer division gives each player a grade: 500 becomes 1, 900 becomes 3, 700
            // becomes 2 and 300 becomes 1.
            await Client.UpdateAsync(keys[name], "Song01", 4, score, score / 300, 10, 50, action: "ResultAdd");
        }
        var noResult = await Client.NewAccountAsync("quin");

        Task<string> Rank(int count, string account) => Server.PostAsync("QV/DataBase/Piano/pianoMusicRankMy.php",
            ("musicid", "Song01"), ("musicdiff", "4"), ("rankcount", count.ToString()), ("account", account));

        // List lines are score, grade and name; the closing line is the caller's own rank, score
        // and grade. The caller is fourth and so outside the three listed, yet still gets a rank.
        Assert.Equal("success\nSuccesfully Music Rank!\n900|3|ned\n700|2|oli\n500|1|mia\n4|300|1", await Rank(3, keys["pat"]));
        // Four players for a count of 10 leave six empty lines, which keep the caller's own line
        // at a fixed position.
        Assert.Equal("success\nSuccesfully Music Rank!\n900|3|ned\n700|2|oli\n500|1|mia\n300|1|pat\n\n\n\n\n\n\n3|500|1", await Rank(10, keys["mia"]));
        // An account without a result gets rank 0, score 0 and grade 8, and an unknown key gets
        // the same.
        Assert.EndsWith("\n0|0|8", await Rank(3, noResult));
        Assert.EndsWith("\n0|0|8", await Rank(3, "unknown"));
        Assert.Equal("success\nError : Music Rank\n", await Rank(0, keys["mia"]));
        Assert.Equal("success\nSuccesfully Music Rank!\n\n0|0|8", await Server.PostAsync("QV/DataBase/Drum/drumMusicRankMy.php",
            ("musicid", "Song01"), ("musicdiff", "4"), ("rankcount", "1"), ("account", keys["mia"])));
    }

    [StoreFact]
    public async Task Concurrent_updates_of_one_account_keep_every_committed_write()
    {
        var key = await Client.NewAccountAsync("ray");
        var songs = Enumerable.Range(0, 40).Select(i => $"P{9001 + i}").ToArray();
        // The rows must exist before the updates start, since an update cannot create one. They
        // begin with score 1 at difficulty 3, which the later write has to turn into 300.
        await Task.WhenAll(songs.Select(id => Client.UpdateAsync(key, id, 3, 1, 0, 0, 0, action: "ResultAdd")));
        var writes = songs.SelectMany(id => Enumerable.Range(1, 6).Select(d => (id, d))).ToArray();
        // Sends 240 updates at once, six for each song. If the server read a row, changed it and
        // wrote it back whole, updates to other difficulties of that song could be lost, and the
        // scores 100 to 600 below would have gaps.
        var replies = await Task.WhenAll(writes.Select(w => Client.UpdateAsync(key, w.id, w.d, 100 * w.d, w.d, w.d, w.d * 10)));
        Assert.All(replies, r => Assert.Contains("Succesfully AccountMusic Update!", r));

        var reply = await Client.ReadResultsAsync(key);
        foreach (var id in songs)
            Assert.Equal(["100", "200", "300", "400", "500", "600"], Row(reply, id)[1..7]);
    }
}
