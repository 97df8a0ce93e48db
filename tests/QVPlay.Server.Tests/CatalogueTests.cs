/*
 * Checks the read-only data that a client fetches at start-up: the ini record, song list, language
 * texts and tips, as seeded from the demo content folder. Replies are compared field by field,
 * because clients find values by line and field position, and a shifted field would be misread
 * without any error. The abstract base holds the tests and the two concrete classes run them on
 * SQLite and on Postgres. Seed entries that contain the "|" separator must be refused and logged,
 * since they would break that layout.
 */
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class CatalogueTests() : CatalogueTestsBase(StoreKind.Sqlite);

public sealed class CatalogueTestsOnPostgres() : CatalogueTestsBase(StoreKind.Postgres);

public abstract class CatalogueTestsBase(StoreKind kind) : DemoServerTests(kind)
{
    [StoreFact]
    public async Task Start_up_answers_the_seeded_record_on_lines_two_to_fifteen()
    {
        var lines = Lines(await Server.PostAsync("QV/DataBase/qvIni.php", ("instrument", "piano"), ("platform", "p")));
        Assert.Equal("success", lines[0]);
        Assert.Equal("Succesfully Ini!", lines[1]);
        Assert.Equal(["3", "2", "7"], lines[2..5]);
        var study = lines[5].Split('|');
        Assert.Equal(19, study.Length);
        // Each item carries its number after a prefix of three characters. Stripping the prefix
        // must give 1 to 19 in order, which also shows that the sort is not by text, where 10
        // would come before 2.
        Assert.Equal(Enumerable.Range(1, 19).Select(n => n.ToString()), study.Select(item => item[3..]));
        Assert.Equal(["2", "0", "2", "1", "0", "1", "1"], lines[6..13]);
        Assert.Equal("12", lines[14]);
        Assert.Equal("http://127.0.0.1/home", lines[15].Trim());
    }

    [StoreFact]
    public async Task Start_up_without_seed_or_with_bad_fields()
    {
        // The default record has 5 items in its list instead of the 19 that the piano seed
        // provides, so the helper can tell the two apart.
        await StartUpAsync("drum", "p", "Succesfully Ini!"); // no seed file: defaults
        await StartUpAsync("piano", "x", "Ini fail");
        await StartUpAsync("violin", "p", "Ini fail");
    }

    private async Task StartUpAsync(string instrument, string platform, string status)
    {
        var lines = Lines(await Server.PostAsync("QV/DataBase/qvIni.php", ("instrument", instrument), ("platform", platform)));
        Assert.Equal(status, lines[1]);
        // The list line exists only in a successful reply; on a failure, reading index 5 would
        // throw.
        if (status == "Succesfully Ini!") Assert.Equal(5, lines[5].Split('|').Length);
    }

    [StoreFact]
    public async Task Music_list_has_twenty_one_fields_per_song_with_the_platforms_size()
    {
        var lines = Lines(await Server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        Assert.Equal(["success", "Succesfully Music List!"], lines[..2]);
        // The reply ends with a newline, so splitting leaves an empty last element, which the next
        // range cuts off.
        Assert.Equal("", lines[^1]);
        var songs = lines[2..^1].Select(l => l.Split('|')).ToArray();
        Assert.Equal(2, songs.Length); // the seed's song with a "|" in its id was refused
        Assert.All(songs, s => Assert.Equal(21, s.Length));
        Assert.Equal(["Song01", "Morning Walk", "Demo Trio", "1", "2", "3", "4", "5", "0", "1", "4", "96"], songs[0][..12]);
        // Index 16 is the download size. The mbField of the request selects which platform's size
        // is put there.
        Assert.Equal(["2024/03/01", "2", "1", "3.3MB"], songs[0][13..17]);
        Assert.Equal(["", "1", "3"], songs[0][18..]);
        Assert.Equal("Creating", songs[1][18]);

        // Without mbField the list is still served, but the size field stays empty. The field
        // itself must remain, or those after it would move.
        var noColumn = Lines(await Server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x")));
        Assert.Equal("", noColumn[2].Split('|')[16]);
        var drum = Lines(await Server.PostAsync("QV/DataBase/Drum/drumMusicRead.php", ("accountkey", "x"), ("mbField", "A_MB")));
        Assert.Equal("Beat01", drum[2].Split('|')[0]);
        // Four elements are two status lines, one song and the empty end after the last newline.
        Assert.Equal(4, drum.Length);
        // An unknown column name refuses the whole list instead of leaving the size empty, so text
        // from the request never selects a column by itself.
        Assert.Equal("Error : music list", Lines(await Server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "X_MB; --")))[1]);
        // A repeated size column: the first one counts.
        var twice = Lines(await Server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB"), ("mbField", "A_MB")));
        Assert.Equal("3.3MB", twice[2].Split('|')[16]);
    }

    [StoreFact]
    public async Task Empty_catalogue_answers_no_music_list()
    {
        // A second server with no content folder has nothing seeded. An empty list gets its own
        // "no Music List" reply, distinct from the error for a bad request, while tips use the
        // same failure text for both.
        await using var empty = await DemoServer.StartAsync(o => o.ContentFolder = null, Store);
        Assert.Equal("success\nno Music List\n", await empty.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        Assert.Equal("success\nno language\n", await empty.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "e")));
        Assert.Equal("success|Tip fail", await empty.PostAsync("QV/DataBase/qvTip.php", ("type", "e")));
    }

    [StoreFact]
    public async Task Language_answers_key_and_text_lines_per_flavour()
    {
        // The first text holds a backslash followed by n, not a real line break, which would split
        // the entry in two.
        var piano = await Server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "e"));
        Assert.Equal("success\nSuccesfully language!\nnetFail|The network failed.\\nPlease try again.\n" +
                     "loginFail|No such account or wrong password.\npwsend|We sent you a mail.\n", piano);
        // Each flavour has its own table: drum answers its single text and does not fall back on
        // the piano's entries.
        Assert.Equal("success\nSuccesfully language!\nnetFail|Drum network failed.\n",
            await Server.PostAsync("QV/DataBase/Drum/drumLanguage.php", ("type", "e")));
        // The Korean seed holds a "|" in a text and was refused; unknown letters have no table.
        Assert.Equal("no language", Lines(await Server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "k")))[1]);
        Assert.Equal("no language", Lines(await Server.PostAsync("QV/DataBase/Piano/pianoLanguage.php", ("type", "z")))[1]);
    }

    [StoreFact]
    public async Task Tips_end_each_with_an_equals_sign()
    {
        // All tips share one field, and "=" closes each of them, including the last, so splitting
        // on it leaves an empty final part.
        Assert.Equal("success|Succesfully Tip!|Warm up your fingers first.=Practice mode waits for every note.=Slow the tempo down to learn a hard part.=",
            await Server.PostAsync("QV/DataBase/qvTip.php", ("type", "e")));
        Assert.Equal("success|Tip fail", await Server.PostAsync("QV/DataBase/qvTip.php", ("type", "j")));
    }

    [StoreFact]
    public async Task Seed_log_names_the_refused_files()
    {
        // A refused seed must not vanish silently: the log has to name the language file and the
        // song id, so that whoever maintains the content can find them.
        Assert.Contains(Server.Logs, l => l.Contains("k.json"));
        Assert.Contains(Server.Logs, l => l.Contains("Bad|Id"));
    }
}
