/*
 * Checks the start-up request and the two ways it or a marker folder can wipe stored data, along
 * with the list of agreed versions. A scripted server supplies the reply, a NetRig holds the game,
 * preferences and folders, and Init runs the request through to its final word. The tests then
 * look at what reached the game state, the preferences, the bundle cache and the disk.
 */
using QVPlay.Engine.Bundles;
using QVPlay.Game.Tests.Net;

namespace QVPlay.Game.Tests.Content;

/// <summary>The start-up request, the marker folder and the clear-cache operation.</summary>
public sealed class CacheChkTests : IDisposable
{
    readonly ScriptedServer _server = new();
    readonly NetRig _rig;
    readonly CacheChk _cacheChk;
    readonly BundleCache _cache;

    public CacheChkTests()
    {
        _rig = new NetRig(_server.Host);
        _cacheChk = new CacheChk(_rig.Game.Engine);
        _cache = new BundleCache(Path.Combine(_rig.Root, "cache"), _rig.Game.Engine.Log);
        // The cache is registered with the engine so that the clear operation works on the same
        // instance the tests inspect.
        _rig.Game.Engine.SetService(_cache);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    static string InitReply(string clear = "0", string tutorial = "1", string study = "ver12|ver3||ver250") =>
        $"success\nSuccesfully Ini!\n3\n2\n7\n{study}\n0\n{clear}\n2\n{tutorial}\n1\n1\n1\nx\n12\n  https://example.com/home \n";

    string? Init(string body)
    {
        _server.Answer("QV/DataBase/qvIni.php", body);
        return _rig.Word((_, a) => _cacheChk.CacheChkInit(a));
    }

    /// <summary>
    /// An empty body has its own word. The others fail although they begin with success: the second
    /// line is missing, has other text before the expected phrase, or is wrong, or the reply ends
    /// after the first version.
    /// </summary>
    [Theory]
    [InlineData("", "NoAnswer")]
    [InlineData("success", "initNetError")]
    [InlineData("success\nIni fail Succesfully Ini!\n", "initNetError")]
    [InlineData("success\nsomething else\n", "initNetError")]
    [InlineData("success\nSuccesfully Ini!\n3\n", "initNetError")]
    public void Start_up_reply_words(string body, string word) => Assert.Equal(word, Init(body));

    [Fact]
    public void Start_up_request_stores_versions_in_order_and_keeps_those_read_before_a_bad_value()
    {
        Assert.Equal("initSuccess", Init(InitReply()));
        var init = _rig.GM.init;
        // The ver prefix is dropped, and an empty part counts as 0 so that later versions keep
        // their index.
        Assert.Equal(new byte[] { 12, 3, 0, 250 }, init.study_ver);
        Assert.Equal((3, 2, 7, 0, 2, 1, 1, 1, 1), (init.scene_ver, init.language_ver, init.update_ver, init.system, init.notics, init.tutorial,
            init.urgent, init.data_type, init.sprite_type));
        Assert.Equal("https://example.com/home", init.homePage);
        Assert.Equal(12, _rig.GM.lessonAvailableNo);
        Assert.Equal("instrument=piano&platform=p", _server.Requests.Last().Body);
        Assert.False(_server.Requests.Last().Chunked);

        // Cleared so that the values checked below can come only from the second, failing reply.
        _rig.GM.init = default;
        _rig.GM.lessonAvailableNo = 0;
        // line 9 (the tutorial flag) is out of range: what came before it in the reading order stays
        Assert.Equal("initNetError", Init(InitReply(tutorial: "256")));
        Assert.Equal((3, 2, 2, 0), (_rig.GM.init.scene_ver, _rig.GM.init.language_ver, _rig.GM.init.notics, _rig.GM.init.tutorial));
        Assert.Equal(0, _rig.GM.lessonAvailableNo);
        // An empty part is accepted in the study list, but a part such as x fails the whole
        // request.
        Assert.Equal("initNetError", Init(InitReply(study: "ver1|x")));
    }

    [Fact]
    public void A_clear_cache_flag_empties_preferences_and_bundle_cache_before_storing()
    {
        _rig.Prefs.SetString(PrefKeys.AccountKey, "KEY");
        _cache.Store("http://x/pack", 1, LanguagePackFixture.Bundle("e", "Logo_S"));
        Assert.Equal("initSuccess", Init(InitReply(clear: "1")));
        Assert.Empty(_rig.Prefs.Values);
        Assert.False(_cache.Contains("http://x/pack", 1));
        // The wipe does not end the request: the versions from the same reply are still stored.
        Assert.Equal(3, _rig.GM.init.scene_ver);

        _rig.Prefs.SetString(PrefKeys.AccountKey, "KEY");
        // A flag of 2 is not an order to clear; the account key survives.
        Assert.Equal("initSuccess", Init(InitReply(clear: "2")));
        Assert.True(_rig.Prefs.HasKey(PrefKeys.AccountKey));
    }

    string Marker => Path.Combine(_rig.Folders.BaseFolder, "Data", CacheChk.MarkerFolderName);

    [Fact]
    public void Marker_folder_orders_one_wipe_and_is_renamed()
    {
        _rig.Prefs.SetString(PrefKeys.DownLoadUserChk, "1");
        // Without a marker folder the check must leave the preferences alone.
        _cacheChk.DirectoryCacheChk();
        Assert.True(_rig.Prefs.HasKey(PrefKeys.DownLoadUserChk));

        Directory.CreateDirectory(Marker);
        File.WriteAllText(Path.Combine(Marker, "note.txt"), "x");
        _cacheChk.DirectoryCacheChk();
        Assert.Empty(_rig.Prefs.Values);
        Assert.False(Directory.Exists(Marker));
        // The folder is moved with its contents, not replaced by an empty one.
        Assert.True(File.Exists(Path.Combine(Marker + "1", "note.txt")));

        // the new name is taken: the marker goes, so the wipe still happens once
        Directory.CreateDirectory(Marker);
        _rig.Prefs.SetString(PrefKeys.DownLoadUserChk, "1");
        _cacheChk.DirectoryCacheChk();
        Assert.Empty(_rig.Prefs.Values);
        Assert.False(Directory.Exists(Marker));
        Assert.True(Directory.Exists(Marker + "1"));
        // With the marker gone, a further check keeps the new preference, which shows that one
        // marker orders one wipe.
        _rig.Prefs.SetString(PrefKeys.DownLoadUserChk, "1");
        _cacheChk.DirectoryCacheChk();
        Assert.True(_rig.Prefs.HasKey(PrefKeys.DownLoadUserChk));
    }

    [Fact]
    public void A_marker_that_links_outside_is_neither_moved_nor_deleted()
    {
        var outside = Path.Combine(_rig.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "precious.txt"), "x");
        Directory.CreateDirectory(Path.GetDirectoryName(Marker)!);
        // Takes the new name in advance, so that the check cannot rename the marker and has to
        // consider deleting it.
        Directory.CreateDirectory(Marker + "1");
        // The marker is a link to a folder outside the game's data, so following it while deleting
        // would destroy precious.txt.
        Directory.CreateSymbolicLink(Marker, outside);

        _cacheChk.DirectoryCacheChk();
        Assert.True(File.Exists(Path.Combine(outside, "precious.txt")));
        Assert.True(_rig.Game.Engine.Log.Contains("refused to delete"));
    }

    [Fact]
    public void The_version_list_asks_again_for_any_other_version_and_is_saved_when_agreed()
    {
        var gm = _rig.GM;
        Assert.False(VersionCheck.IsAgreed(gm, "Song01", 3));
        VersionCheck.Agree(gm, "Song01", 3);
        Assert.True(VersionCheck.IsAgreed(gm, "Song01", 3));
        // Agreement holds for the exact version, so a lower number is asked about again too.
        Assert.False(VersionCheck.IsAgreed(gm, "Song01", 2));
        VersionCheck.Agree(gm, "Song01", 2);
        // Agreeing to version 2 replaces the entry for 3; the song does not get a second one.
        Assert.Equal(2, Assert.Single(gm.qvVer).value);
        Assert.Contains("\"Song01\"", _rig.Prefs.GetString(PrefKeys.QVVerSave(true)));

        // cleared from Settings: memory keeps the list until the next reset reloads the empty store
        CacheChk.CacheClear(_rig.Game.Engine);
        Assert.True(VersionCheck.IsAgreed(gm, "Song01", 2));
        gm.SystemReSet();
        Assert.False(VersionCheck.IsAgreed(gm, "Song01", 2));

        gm.musicListMode = GM.MusicListMode.Study;
        gm.studyMode = GM.StudyMode.CEDAR2;
        // Each entry is 100 plus its index, so the expected value shows which entry the study mode
        // picked.
        gm.init.study_ver = Enumerable.Range(0, 19).Select(i => (byte)(100 + i)).ToArray();
        Assert.Equal(("CEDAR2", 100 + (int)GM.StudyMode.CEDAR2), VersionCheck.ForSong(gm));
        gm.init.scene_ver = 9;
        Assert.Equal(("QVScene", 9), VersionCheck.ForScene(gm));
    }
}
