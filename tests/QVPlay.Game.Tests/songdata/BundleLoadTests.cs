/*
 * Drives the song bundle loader against a small HTTP server, from the address it asks for to the
 * result word it reports. LoaderRig holds the game, the cache and the lists that record progress,
 * close-button changes and results; SongServer answers requests and can hold a reply back. Most
 * tests build a bundle, call Serve, start the load, run frames until a result comes, and compare
 * those lists. A successful load ends with one success word, a failed one with a short code, and a
 * stopped or destroyed one with none.
 */
using System.Text;

namespace QVPlay.Game.Tests.Songdata;

public class BundleLoadTests
{
    const string SongPath = "/QV/MusicData/Piano/song01.piano.p";

    /// <summary>
    /// The caller owns both returned objects and must dispose them. With a null bundle the server
    /// has no file to give, and the path must match the lower-case address the loader builds.
    /// </summary>
    static (LoaderRig rig, SongServer server) Serve(byte[]? bundle, string path = SongPath)
    {
        var rig = new LoaderRig();
        var server = new SongServer();
        if (bundle != null) server.Files[path] = bundle;
        rig.GM.url = server.Host;
        return (rig, server);
    }

    /// <summary>
    /// Arcade and Practice ignore the book and use the song id with version 3. The study modes name
    /// the bundle after the book, and Lesson uses the song id in a folder of its own. A mode and
    /// book that do not go together, such as Study with PIANOLESSON, leave the name empty and the
    /// version 0.
    /// </summary>
    [Theory]
    [InlineData(true, GM.MusicListMode.Arcade, GM.StudyMode.CEDAR2, "Piano/song01.piano.p", 3)]
    [InlineData(true, GM.MusicListMode.Practice, GM.StudyMode.TAMARIND1, "Piano/song01.piano.p", 3)]
    [InlineData(false, GM.MusicListMode.Arcade, GM.StudyMode.DRUMCLASS1, "Drum/song01.drum.p", 3)]
    [InlineData(true, GM.MusicListMode.Study, GM.StudyMode.CEDAR2, "Piano/Study/cedar2.piano.p", 117)]
    [InlineData(true, GM.MusicListMode.StudyPractice, GM.StudyMode.BIRCHBASIC1, "Piano/Study/birchbasic1.piano.p", 108)]
    [InlineData(true, GM.MusicListMode.Study, GM.StudyMode.TAMARIND8, "Piano/Study/tamarind8.piano.p", 107)]
    [InlineData(false, GM.MusicListMode.Study, GM.StudyMode.DRUMCLASS3, "Drum/Study/drumclass3.drum.p", 102)]
    [InlineData(true, GM.MusicListMode.Lesson, GM.StudyMode.PIANOLESSON, "Piano/Lesson/song01.piano.p", 105)]
    [InlineData(false, GM.MusicListMode.Lesson, GM.StudyMode.DRUMLESSON, "Drum/Lesson/song01.drum.p", 105)]
    [InlineData(true, GM.MusicListMode.Study, GM.StudyMode.PIANOLESSON, "Piano/Study/.piano.p", 0)]
    [InlineData(true, GM.MusicListMode.Setting, GM.StudyMode.TAMARIND1, "Piano/.piano.p", 0)]
    public void The_bundle_address_and_version_follow_the_play_mode_and_book(bool piano, GM.MusicListMode mode, GM.StudyMode book, string name, uint version)
    {
        using var rig = new LoaderRig(piano);
        rig.GM.url = "main.test:1/";
        rig.GM.musicListMode = mode;
        rig.GM.studyMode = book;
        // Entry i holds 100 + i, so the expected version shows which entry was read: 117 for
        // CEDAR2 is entry 17, and both lesson books read entry 5.
        rig.GM.init.study_ver = Enumerable.Range(100, 24).Select(v => (byte)v).ToArray();
        var url = new StringBuilder();

        SongBundleAddress.AppendUrl(url, rig.GM, "song01");

        Assert.Equal("https://main.test:1/QV/MusicData/" + name, url.ToString());
        Assert.Equal(version, SongBundleAddress.Version(rig.GM));
    }

    /// <summary>
    /// Lesson takes its version from study_ver, as the 105 in the cases above shows, so a record
    /// without that table has to give 0 and not throw.
    /// </summary>
    [Fact]
    public void A_start_up_record_without_book_versions_asks_for_version_0()
    {
        using var rig = new LoaderRig();
        rig.GM.musicListMode = GM.MusicListMode.Lesson;
        Assert.Equal(0u, SongBundleAddress.Version(rig.GM));
    }

    /// <summary>
    /// The two sprite types store the note pages differently: 0 as separate sprites, 1 inside an
    /// atlas. The expected widths differ, 21 and 22 against 20 and 20, so the last assertion proves
    /// which source was used.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_download_shows_progress_and_the_close_button_then_loads_the_song(byte spriteType)
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(atlas: spriteType != 0, padding: 300_000));
        using var _ = rig;
        using var __ = server;
        rig.GM.init.sprite_type = spriteType;
        // The server holds back part of the reply until SetResult, which lets the test see a
        // half-finished download. The padding makes the bundle large enough for progress to be
        // reported on the way.
        server.Hold = new TaskCompletionSource();

        var load = rig.Start();
        Assert.True(rig.RunUntil(() => rig.Downloads.Exists(d => d.Active && d.Progress is > 0.2f and < 1f)), "no progress while half the bundle was there");
        Assert.Equal(new[] { true }, rig.Close);
        server.Hold.SetResult();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { SongPath }, server.Requests);
        // The cache key is the full address together with the version. Host already ends in a
        // slash, so the one at the start of the path is trimmed.
        Assert.True(rig.Cache.Contains("http://" + server.Host + SongPath.TrimStart('/'), 3));
        Assert.Equal((false, 0f), rig.Downloads[^1]);
        // The loader lets go of the bundle once the song data has been taken out of it.
        Assert.Null(load.assetBundle);
        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(new[] { true, false }, rig.Close);
        Assert.NotNull(rig.Data.musicDataMR);
        Assert.NotNull(rig.Data.musicDataVoice);
        Assert.Equal(new[] { 1f, 2.5f, 3f }, rig.Data.noteClass.Select(n => n.noteTime));
        Assert.Equal(10f, rig.GM.playMusicSelect.totalPlayTime);
        Assert.Equal(new[] { "First line", "Second line" }, rig.Data.musicDataLyrics);
        Assert.Equal(new[] { "Song01_n_1.png", "Song01_n_2.png" }, rig.Data.musicDataNoteSprite.Select(s => Path.GetFileName(s!.Name)));
        Assert.Equal(spriteType != 0 ? new[] { 20f, 20f } : new[] { 21f, 22f }, rig.Data.musicDataNoteSprite.Select(s => s!.Rect.Width));
    }

    /// <summary>
    /// The folder song01_n holds pages 1 and 3 and a text, and the result has three slots, with
    /// null for page 2. Page numbers therefore keep their positions when one is absent, and code
    /// that reads the array must expect null. The sprite under song01_e is not taken.
    /// </summary>
    [Fact]
    public void Pages_of_the_folder_form_are_counted_by_their_folder_and_a_missing_one_stays_empty()
    {
        var bundle = LoaderRig.SongBundle(pages: 0, extra: w => w
            .AddSprite("assets/song01_n/Song01_n_1.png", SongFixtures.Png(30, 10))
            .AddText("assets/song01_n/readme.txt", "not a page")
            .AddSprite("assets/song01_n/Song01_n_3.png", SongFixtures.Png(40, 10))
            .AddSprite("assets/song01_e/Song01_e_1.png", SongFixtures.Png(50, 10)));
        var (rig, server) = Serve(bundle);
        using var _ = rig;
        using var __ = server;

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(new float?[] { 30, null, 40 }, rig.Data.musicDataNoteSprite.Select(s => s?.Rect.Width));
    }

    [Fact]
    public void A_missing_bundle_a_closed_port_and_an_unreadable_bundle_report_v0()
    {
        // Only junk.piano.p exists on the server, so "Song01" is the missing bundle and "Junk" the
        // unreadable one; the free port, with nobody listening, is the refused connection.
        var (rig, server) = Serve(Encoding.UTF8.GetBytes("<html>not a bundle</html>"), "/QV/MusicData/Piano/junk.piano.p");
        using var _ = rig;
        using var __ = server;

        foreach (var (host, id) in new[] { (server.Host, "Song01"), ($"127.0.0.1:{SongServer.FreePort()}/", "Song01"), (server.Host, "Junk") })
        {
            // One rig serves all three cases, so the recorded lists are emptied to keep a result
            // of the case before from ending the wait at once.
            rig.Results.Clear();
            rig.Downloads.Clear();
            rig.Close.Clear();
            rig.GM.url = host;
            rig.GM.playMusicSelect.musicInfo.musicID = id;

            rig.Start();
            Assert.True(rig.RunUntilResult(), host + id);

            Assert.Equal(new[] { "v0" }, rig.Results);
            Assert.Equal((false, 0f), rig.Downloads[^1]);
            // the close button stays up: it is the way out after a failed download
            Assert.DoesNotContain(false, rig.Close);
        }
    }

    /// <summary>
    /// The accompaniment is taken first. Without it the load ends before the voice, which stays
    /// null although the bundle has it; without the voice, musicDataMR is already set when the
    /// failure is reported. The chart is not reached in either case.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_bundle_without_either_clip_reports_eb0(bool accompaniment, bool voice)
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(accompaniment: accompaniment, voice: voice));
        using var _ = rig;
        using var __ = server;

        var load = rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "eb0" }, rig.Results);
        Assert.Null(rig.Data.musicDataVoice);
        Assert.Equal(accompaniment, rig.Data.musicDataMR is not null);
        Assert.Null(load.assetBundle);
        Assert.Empty(rig.Data.noteClass);
    }

    /// <summary>
    /// Null leaves the chart out of the bundle and "" puts in an empty one; both give only the
    /// loader's own code. A chart that fails to parse gives two words, the parser's "e1" and then
    /// "eb2", so a listener must cope with more than one call.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "eb2" })]
    [InlineData("", new[] { "eb2" })]
    [InlineData("95|0.25|2|3|2", new[] { "e1", "eb2" })]
    public void A_missing_empty_or_broken_chart_reports_eb2(string? chart, string[] words)
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(chart: chart));
        using var _ = rig;
        using var __ = server;

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(words, rig.Results);
        Assert.Empty(rig.Data.noteClass);
        Assert.DoesNotContain(false, rig.Close);
    }

    /// <summary>
    /// Lyrics are optional, unlike the clips and the chart: their absence gives an empty array and
    /// the normal success word.
    /// </summary>
    [Fact]
    public void A_bundle_without_lyrics_still_loads()
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(lyrics: null));
        using var _ = rig;
        using var __ = server;

        rig.Start();
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Empty(rig.Data.musicDataLyrics);
        Assert.Equal(3, rig.Data.noteClass.Length);
    }

    [Fact]
    public void A_stop_during_the_download_hides_bar_and_close_button_and_sends_no_result()
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(padding: 300_000));
        using var _ = rig;
        using var __ = server;
        server.Hold = new TaskCompletionSource();

        var load = rig.Start();
        // The stop has to land in the middle of the download, so wait until the close button is up
        // and some progress has been reported.
        Assert.True(rig.RunUntil(() => rig.Close.Count == 1 && rig.Downloads.Count > 2));
        load.MusicAssetStop(rig.Download);
        rig.Game.Headless.Frame();
        // Counted after one more frame, so that the final hide is included and a later progress
        // report would change the number.
        var afterStop = rig.Downloads.Count;
        // Releasing the reply after the stop, then running on for half a second, gives late data
        // the chance to bring the load back; it must neither report nor reach the cache.
        server.Hold.SetResult();
        rig.RunFor(0.5);

        Assert.Empty(rig.Results);
        Assert.True(load.closeStop);
        Assert.Equal((false, 0f), rig.Downloads[^1]);
        Assert.Equal(afterStop, rig.Downloads.Count);
        Assert.Equal(new[] { true, false }, rig.Close);
        Assert.False(rig.Cache.Contains("http://" + server.Host + SongPath.TrimStart('/'), 3));
    }

    /// <summary>
    /// Here nobody calls MusicAssetStop: the load has to end because its object is gone, even
    /// though the rest of the reply arrives afterwards.
    /// </summary>
    [Fact]
    public void Destroying_the_loading_object_ends_the_load_without_a_word_and_drops_the_download()
    {
        var (rig, server) = Serve(LoaderRig.SongBundle(padding: 300_000));
        using var _ = rig;
        using var __ = server;
        server.Hold = new TaskCompletionSource();

        rig.Start();
        Assert.True(rig.RunUntil(() => rig.Close.Count == 1));
        rig.Object.Destroy();
        server.Hold.SetResult();
        rig.RunFor(0.5);

        Assert.Empty(rig.Results);
        Assert.False(rig.Cache.Contains("http://" + server.Host + SongPath.TrimStart('/'), 3));
    }

    [Fact]
    public void An_unknown_difficulty_reports_eb2_without_a_request()
    {
        var (rig, server) = Serve(LoaderRig.SongBundle());
        using var _ = rig;
        using var __ = server;
        rig.GM.playMusicSelect.noteDifficulty = 0;

        // No frames are run after this, so the refusal is already reported when Start returns.
        rig.Start();

        Assert.Equal(new[] { "eb2" }, rig.Results);
        Assert.Empty(server.Requests);
    }
}
