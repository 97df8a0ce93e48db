/*
 * Checks how a song is read from the local data folder: complete, with parts missing, with
 * unreadable pages or chart, and with IDs that must be refused. The load tests write a folder
 * through LoaderRig, call Start, run frames and compare the reported words with the song state in
 * GM. Success is reported even when parts are missing or unreadable, so the data has to be checked
 * as well as the word. The last test covers how GameFolders derives the data path itself.
 */
using System.Numerics;

namespace QVPlay.Game.Tests.Songdata;

public class LocalLoadTests
{
    static readonly byte[] Wide = SongFixtures.Png(20, 10);
    static readonly byte[] Narrow = SongFixtures.Png(10, 10);
    /// <summary>
    /// Must not be empty: WriteSongFolder takes an empty array as a page to leave out, not as a
    /// broken one.
    /// </summary>
    static readonly byte[] Broken = "not an image"u8.ToArray();

    [Fact]
    public void A_song_folder_is_read_from_disk_with_its_score_images_and_nothing_is_downloaded()
    {
        using var rig = new LoaderRig();
        using var server = new SongServer();
        // The server is running and reachable, so a load that tried to download would show up in
        // its request queue.
        rig.GM.url = server.Host;
        // The second page is 11 pixels wide, the narrowest that still loads.
        rig.WriteSongFolder(images: [SongFixtures.Png(30, 12), SongFixtures.Png(11, 8)]);

        var load = rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(rig.DataPath + "/", load.dataPath);
        Assert.Empty(server.Requests);
        Assert.Empty(rig.Downloads);
        Assert.Empty(rig.Close);
        // These are the second fields of the three note rows in SongFixtures.Chart (40|1.0,
        // 44|2.5, 52|3.0); the 10 below is the first field of its header.
        Assert.Equal(new[] { 1f, 2.5f, 3f }, rig.Data.noteClass.Select(n => n.noteTime));
        Assert.Equal(10f, rig.GM.playMusicSelect.totalPlayTime);
        // the device form drops the byte-order mark and the empty last line
        Assert.Equal(new[] { 1f, 3.5f }, rig.Data.musicDataLyricsTime);
        var pages = rig.Data.musicDataNoteSprite;
        Assert.Equal(new[] { (30f, 12f), (11f, 8f) }, pages.Select(s => (s!.Rect.Width, s.Rect.Height)));
        Assert.All(pages, s => Assert.Equal((new Vector2(0.5f, 0.5f), 1f), (s!.Pivot, s.PixelsPerUnit)));
        // The tone lasts 0.25 seconds; the range leaves room for the decoder's exact frame count.
        Assert.InRange(rig.Data.musicDataMR!.Length, 0.1f, 0.3f);
        Assert.NotNull(rig.Data.musicDataVoice);
    }

    [Fact]
    public void A_folder_without_score_images_or_files_loads_what_is_there_and_empties_the_last_song()
    {
        using var rig = new LoaderRig();
        rig.WriteSongFolder(audio: false, chart: null, lyrics: null);
        // Values left by an earlier song. The empty folder has nothing to overwrite them with, so
        // the loader must clear them itself or the old notes would be played.
        rig.Data.noteClass = [new NoteClass()];
        rig.Data.musicDataLyrics = ["old"];
        rig.Data.musicDataNoteSprite = [null];
        rig.GM.playMusicSelect.totalPlayTime = 99f;
        rig.GM.playMusicSelect.jointTickTime = [1f];

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Empty(rig.Data.noteClass);
        // The rig is in piano mode, so there is still one array for each of the 88 tracks, only
        // without notes.
        Assert.Equal(88, rig.Data.noteTrack.Length);
        Assert.All(rig.Data.noteTrack, Assert.Empty);
        Assert.Empty(rig.Data.musicDataLyrics);
        Assert.Empty(rig.Data.musicDataNoteSprite);
        Assert.Null(rig.Data.musicDataMR);
        Assert.Equal(0f, rig.GM.playMusicSelect.totalPlayTime);
        Assert.Empty(rig.GM.playMusicSelect.jointTickTime);
    }

    /// <summary>
    /// Each case pairs the page files with the widths expected in the sprite array, where null is
    /// an empty entry. In the last case files 1, 3 and 4 exist, so the count is 3: page 2 stays
    /// empty, page 3 loads and page 4 is never reached.
    /// </summary>
    public static TheoryData<byte[][], float?[]> ImageCases => new()
    {
        // a page narrower than 11 pixels ends the image loading; the rest stay empty
        { [Wide, Narrow, Wide], [20, null, null] },
        // so does a page that cannot be decoded at all
        { [Wide, Broken, Wide], [20, null, null] },
        // a page that is not there only leaves its own entry empty (the count is the folder's file count)
        { [Wide, [], Wide, Wide], [20, null, 20] },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void Score_images_end_early_at_an_unreadable_page_with_success(byte[][] images, float?[] widths)
    {
        using var rig = new LoaderRig();
        rig.WriteSongFolder(images: images);

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(widths, rig.Data.musicDataNoteSprite.Select(s => s?.Rect.Width));
    }

    [Fact]
    public void A_chart_that_does_not_parse_reports_e1_and_the_load_still_succeeds()
    {
        using var rig = new LoaderRig();
        // A header of five fields with none of the "=" sections that SongFixtures.Chart has after
        // it, so the parse fails. The lyrics are intact and must still load.
        rig.WriteSongFolder(chart: "95|0.25|2|3|2");

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "e1", "MusicData Succesfully" }, rig.Results);
        Assert.Empty(rig.Data.noteClass);
        Assert.Equal(2, rig.Data.musicDataLyrics.Length);
    }

    [Theory]
    [InlineData("../Evil")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Data/../../Evil")]
    [InlineData("..\\Evil")]
    [InlineData("C:Evil")]
    [InlineData("Ev\til")]
    public void An_id_that_is_not_a_plain_name_is_refused_with_v0_and_never_followed(string? id)
    {
        using var rig = new LoaderRig();
        using var server = new SongServer();
        rig.GM.url = server.Host;
        // a song beside the data folder that a followed "../Evil" would reach
        rig.WriteSongFolder("Evil", parent: Path.Combine(rig.Root, "QVPlay"));
        rig.GM.playMusicSelect.musicInfo.musicID = id!;

        rig.Start();
        // Runs for a fixed time instead of stopping at the first word, so a late request or a
        // second result would still be caught.
        rig.RunFor(0.2);

        Assert.Equal(new[] { "v0" }, rig.Results);
        Assert.Empty(server.Requests);
        Assert.Empty(rig.Data.noteClass);
        Assert.True(rig.Game.Engine.Log.Contains("refused"));
    }

    [Fact]
    public void The_application_data_folder_lies_one_level_below_the_QVPlay_folder_of_the_host()
    {
        var root = Path.Combine(Path.GetTempPath(), "qvplay-folders");
        using var game = new GameHost();
        game.Engine.SetService(Engine.Platform.AppFolders.UnderRoot(root));

        var folders = GameFolders.For(game.Engine);

        var qvplay = Path.Combine(root, "data", "QVPlay");
        Assert.Equal(Path.Combine(qvplay, "app"), folders.AppDataFolder);
        Assert.Equal(qvplay, folders.BaseFolder);
        Assert.Equal(qvplay + "/Data/", folders.DataPath);
        // Folders set in the settings win over the host's own: "elsewhere/app" gives
        // "elsewhere/Data/".
        game.Settings.Folders = new GameFolders(Path.Combine(root, "elsewhere", "app"));
        Assert.Equal(Path.Combine(root, "elsewhere") + "/Data/", GameFolders.For(game.Engine).DataPath);
    }
}
