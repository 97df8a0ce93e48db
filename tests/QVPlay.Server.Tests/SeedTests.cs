/*
 * Starts the server on faulty seed content and checks that bad entries are left out while good
 * ones are still served. A test writes its JSON files into a temporary content folder, starts a
 * server that reads them, and then inspects replies and log lines. The files have to be written
 * before the start. One test skips the folder and puts songs straight into the store. xUnit builds
 * a new instance for each test, so tests do not share a folder.
 */
using System.Globalization;
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

/// <summary>Seed tables an operator got wrong: the server still starts and answers only what the game can read.</summary>
public sealed class SeedTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"qvplay-seed-{Guid.NewGuid():N}");

    /// <summary>
    /// Write does not create folders, so the parents used by several tests are made here. Tests
    /// that need the tips folder add it themselves.
    /// </summary>
    public SeedTests() => Directory.CreateDirectory(Path.Combine(_content, "store", "language", "piano"));

    /// <summary>
    /// The servers are disposed when their test method ends, which is before this deletes the
    /// folder they were started on.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_content, "store", relative), json);

    /// <summary>
    /// A run of members without braces, so that a test can put its own id and date in front and
    /// further members behind.
    /// </summary>
    private const string Song = """
        "title": "T", "artists": "A", "levels": [1, 2, 3, 4, 5, 6], "ver": 1, "plVer": 1, "coverVer": 1, "difficulty": 1
        """;

    [Fact]
    public async Task Songs_whose_date_the_game_cannot_form_are_refused()
    {
        // "2024/3/1" shows that leading zeros are not required. The others name no real day:
        // February ends on the 29th even in a leap year, there is no month 13, and DateTime starts
        // at year 1.
        Write("catalogue.piano.json", $$"""
            [ { "id": "Good", "date": "2024/3/1", {{Song}} },
              { "id": "Feb30", "date": "2024/02/30", {{Song}} },
              { "id": "Month13", "date": "2024/13/01", {{Song}} },
              { "id": "Year0", "date": "0/01/01", {{Song}} } ]
            """);
        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = _content);
        var lines = Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        var songs = lines[2..^1].Select(l => l.Split('|')).ToArray();
        Assert.Equal(["Good"], songs.Select(s => s[0]));
        Assert.All(songs, s =>
        {
            // Field 13 holds the date. Its parts go through the DateTime constructor, which throws
            // for an impossible day, so the check does not rest on the ids alone.
            var parts = s[13].Split('/').Select(p => int.Parse(p.Trim(), CultureInfo.InvariantCulture)).ToArray();
            _ = new DateTime(parts[0], parts[1], parts[2]);
        });
    }

    [Fact]
    public async Task Songs_stored_before_the_date_rule_are_left_out_of_the_music_list()
    {
        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = null);
        // Writing to the store directly bypasses the seed files, so the music list itself must
        // leave out the bad date. 29 February 2024 is real and stays.
        await server.Running.Store.UpsertSongsAsync("piano", [
            ("Old", $$"""{ "id": "Old", "date": "2024/02/30", {{Song}} }"""),
            ("Good", $$"""{ "id": "Good", "date": "2024/02/29", {{Song}} }""")]);
        var lines = Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        Assert.Equal(["Good"], lines[2..^1].Select(l => l.Split('|')[0]));
    }

    [Fact]
    public async Task Wrong_json_shapes_are_skipped_and_the_server_still_starts()
    {
        // The faults are a null entry, null levels and a null title; the last entry must survive
        // all three.
        Write("catalogue.piano.json", $$"""[ null, { "id": "NoLevels", "date": "2024/01/01", "levels": null }, { "id": "NullTitle", "date": "2024/01/01", "title": null }, { "id": "Good", "date": "2024/01/01", {{Song}} } ]""");
        Write("catalogue.drum.json", "null");
        Write("init.piano.json", """{ "sceneVer": 1, "studyVer": null }""");
        Write("init.drum.json", "[1, 2]");
        Write(Path.Combine("language", "piano", "e.json"), """{ "netFail": 5 }""");
        Write(Path.Combine("language", "piano", "k.json"), """["netFail"]""");
        Directory.CreateDirectory(Path.Combine(_content, "store", "tips"));
        Write(Path.Combine("tips", "e.json"), """["ok", null]""");

        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = _content);
        var songs = Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        Assert.Equal(["Good"], songs[2..^1].Select(l => l.Split('|')[0]));
        Assert.Equal("success\nno Music List\n", await server.PostAsync("QV/DataBase/Drum/drumMusicRead.php", ("accountkey", "x")));
        var init = Lines(await server.PostAsync("QV/DataBase/qvIni.php", ("instrument", "piano"), ("platform", "p")));
        Assert.Equal(["Succesfully Ini!", "0"], init[1..3]);
        // The piano file holds a null value, and the line still has its 19 fields. The drum file
        // is an array instead of an object, and its request succeeds too.
        Assert.Equal(19, init[5].Split('|').Length);
        Assert.Equal("Succesfully Ini!", Lines(await server.PostAsync("QV/DataBase/qvIni.php", ("instrument", "drum"), ("platform", "p")))[1]);
        // Neither language file leaves a usable text: one has a number as its value, the other is
        // an array.
        Assert.Equal("no language", Lines(await server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "e")))[1]);
        Assert.Equal("no language", Lines(await server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "k")))[1]);
        // The null tip is dropped and the valid one kept, with '=' closing it.
        Assert.Equal("success|Succesfully Tip!|ok=", await server.PostAsync("QV/DataBase/qvTip.php", ("type", "e")));
    }

    [Fact]
    public async Task One_bad_entry_is_skipped_alone_with_its_line_in_the_log()
    {
        // BadVer names "ver" twice, and the later value is text where a number belongs. Its
        // neighbours on both sides must still be listed.
        Write("catalogue.piano.json", $$"""
            [ { "id": "First", "date": "2024/01/01", {{Song}} },
              { "id": "BadVer", "date": "2024/01/01", {{Song}}, "ver": "one" },
              { "id": "Last", "date": "2024/01/01", {{Song}} } ]
            """);
        // Two entries are dropped: "count" because its value is not text, and the repeated
        // "netFail", where the first value stays.
        Write(Path.Combine("language", "piano", "e.json"), """
            { "netFail": "No network",
              "count": 3,
              "netFail": "again",
              "ok": "OK" }
            """);
        Directory.CreateDirectory(Path.Combine(_content, "store", "tips"));
        Write(Path.Combine("tips", "e.json"), "[\"one\",\n \"a=b\",\n \"two\"]");

        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = _content);
        var songs = Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));
        Assert.Equal(["First", "Last"], songs[2..^1].Select(l => l.Split('|')[0]));
        Assert.Equal("success\nSuccesfully language!\nnetFail|No network\nok|OK\n",
            await server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "e")));
        Assert.Equal("success|Succesfully Tip!|one=two=", await server.PostAsync("QV/DataBase/qvTip.php", ("type", "e")));
        Assert.Contains(server.Logs, l => l.Contains("catalogue.piano.json, line 2"));
        // The language and tips files are both called e.json, so a second word is needed to tell
        // their log lines apart.
        Assert.Contains(server.Logs, l => l.Contains("e.json, line 2") && l.Contains("String"));
        Assert.Contains(server.Logs, l => l.Contains("e.json, line 3") && l.Contains("netFail"));
        Assert.Contains(server.Logs, l => l.Contains("e.json, line 2") && l.Contains("tip"));
    }

    [Fact]
    public async Task Unreadable_seed_file_is_logged_and_skipped()
    {
        Write("catalogue.piano.json", $$"""[ { "id": "Good", "date": "2024/01/01", {{Song}} } ]""");
        var unreadable = Path.Combine(_content, "store", "init.piano.json");
        // Removing the mode bits does not stop a privileged process from reading, so that case
        // needs a file the kernel itself will not let it read.
        if (Environment.IsPrivilegedProcess)
            File.CreateSymbolicLink(unreadable, "/proc/sys/vm/drop_caches"); // write-only even for root
        else
        {
            Write("init.piano.json", "{}");
            File.SetUnixFileMode(unreadable, UnixFileMode.None);
        }
        // Confirms the set-up first: if this process could read the file, the warning expected
        // below would have no cause.
        Assert.ThrowsAny<UnauthorizedAccessException>(() => File.ReadAllBytes(unreadable));

        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = _content);
        Assert.Contains("Good", await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));
        Assert.Contains(server.Logs, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("init.piano.json skipped"));
    }
}
