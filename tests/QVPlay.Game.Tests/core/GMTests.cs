/*
 * Checks how the game's shared GM state starts, persists and resets. A GameHost supplies an
 * engine, a preference store and settings, and reading `h.GM` for the first time creates the GM,
 * so seeds and start hooks must be in place before that read. From then on tests change fields
 * directly, call a method such as SystemReSet, and look at the GM, the preferences and the log.
 * The last case leaves GameHost out to show what creation needs.
 */
using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Game.Tests.Core;

public class GMTests
{
    /// <summary>
    /// With nothing seeded, every value here comes from the GM itself. The account key must also be
    /// marked protected in the store, and the screen kept awake, by the time the GM has been
    /// created.
    /// </summary>
    [Fact]
    public void First_run_uses_defaults_and_protects_the_account_key()
    {
        using var h = new GameHost();
        var gm = h.GM;

        Assert.Equal("main.test:1/", gm.url);
        Assert.Equal(0, gm.language);
        Assert.Empty(gm.qvVer);
        Assert.True(gm.app);
        Assert.Equal(new[] { 3.0f, 2.0f, 1.5f, 1.0f, 0.8f }, gm.playerSpeed);
        Assert.Equal(new[] { "k", "e", "c", "t", "j", "d", "s", "v", "i", "f" }, gm.languageStr);
        Assert.Equal(new int[5], gm.SoundVolume);
        Assert.Contains(PrefKeys.AccountKey, h.Prefs.Protected);
        Assert.True(h.Engine.Screen.NeverSleep);
        Assert.Equal("p", GM.GetPlatform());
    }

    [Fact]
    public void Stored_server_and_language_are_restored()
    {
        using var h = new GameHost(seed: p =>
        {
            p.SetString(PrefKeys.URL, "stored.test:9/");
            p.SetInt(PrefKeys.DownLoadUserChk, 4);
        });

        Assert.Equal("stored.test:9/", h.GM.url);
        Assert.Equal(4, h.GM.language);
    }

    /// <summary>
    /// `For` finds the instance that belongs to a given engine, while `Ins` follows whichever
    /// engine is current; that is why b's engine is made current before `Ins` is compared.
    /// </summary>
    [Fact]
    public void Each_host_has_its_own_instance()
    {
        using var a = new GameHost();
        using var b = new GameHost();

        Assert.NotSame(a.GM, b.GM);
        Assert.Same(a.GM, GM.For(a.Engine));
        b.Engine.MakeCurrent();
        Assert.Same(b.GM, GM.Ins);
    }

    /// <summary>
    /// 0 and 9 select the main server, 2 and 3 the alternative one. Values with no server of their
    /// own, here 12 and -1, keep the address already loaded from the store and write it back.
    /// </summary>
    [Theory]
    [InlineData(0, "main.test:1/")]
    [InlineData(2, "alt.test:2/")]
    [InlineData(3, "alt.test:2/")]
    [InlineData(9, "main.test:1/")]
    [InlineData(12, "stored.test:9/")]
    [InlineData(-1, "stored.test:9/")]
    public void System_url_chooses_the_server_and_stores_it_with_the_language(int value, string expected)
    {
        using var h = new GameHost(seed: p => p.SetString(PrefKeys.URL, "stored.test:9/"));
        // 7 differs from the default language 0, so finding it in the store proves that SystemUrl
        // wrote the language as well as the address.
        h.GM.language = 7;

        h.GM.SystemUrl(value);

        Assert.Equal(expected, h.GM.url);
        Assert.Equal(expected, h.Prefs.GetString(PrefKeys.URL));
        Assert.Equal(7, h.Prefs.GetInt(PrefKeys.DownLoadUserChk));
    }

    /// <summary>
    /// The setting is 5 at 16:9 and shrinks as the screen widens: 5 × (16/9) / (w/h). For 2160 ×
    /// 1080 the aspect is 2, which gives 4.4444; for 1440 × 1080 it is 1.3333, which gives 6.6667.
    /// The flag is set only for the wider screen, not at 16:9 itself.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 5f)]
    [InlineData(2160, 1080, true, 4.444444f)]
    [InlineData(1440, 1080, false, 6.6666665f)]
    public void Camera_setting_follows_the_aspect(int w, int h, bool wider, float setting)
    {
        using var host = new GameHost(w, h);

        Assert.Equal(wider, host.GM.b_cameraOr);
        Assert.Equal(setting, host.GM.f_cameraSetting, 4);
    }

    /// <summary>
    /// Step 0 is the -80 dB floor and step 100 lies above unity gain. The curve flattens on the way
    /// up: 45 to 60 adds 2.72 dB in 15 steps, 60 to 100 only 5.04 dB in 40.
    /// </summary>
    [Theory]
    [InlineData(0, -80f)]
    [InlineData(45, -4.40f)]
    [InlineData(60, -1.68f)]
    [InlineData(100, 3.36f)]
    public void Volume_curve(int step, float decibels)
    {
        using var h = new GameHost();
        Assert.Equal(decibels, h.GM.MixerSoundVolumeSetting(step), 2);
    }

    [Fact]
    public void System_re_set_in_drum_flavour_reloads_the_drum_versions()
    {
        // Both flavours have a stored list, so reading the wrong key would show up as "piano"
        // instead of "song7".
        using var h = new GameHost(seed: p =>
        {
            p.SetString("QVVer_DRUM_SAVE", """{ "QVVerList": [ { "key": "song7", "value": 3 } ] }""");
            p.SetString("QVVer_PIANO_SAVE", """{ "QVVerList": [ { "key": "piano", "value": 1 } ] }""");
        });
        var gm = h.GM;
        // The local reference outlives the reset, which nulls the GM's field, so the unloading can
        // still be checked afterwards.
        var bundle = AssetBundle.FromBytes(new BundleWriter().AddText("scene", "x").ToArray(), h.Engine.Log);
        // A false `app` makes the reset take the drum branch. The assignments that follow move
        // state away from its reset value, so each later check can fail if that piece is left
        // alone.
        gm.app = false;
        gm.sceneAssetBundle = bundle;
        gm.listMusicInfo.Add(new MusicInfo { musicID = "x" });
        gm.listAccountMusic.Add(new AccountMusic());
        gm.qvVer.Add(new QVVer { key = "old", value = 1 });
        gm.playScoreInfo.i_Score = 900;
        gm.playMusicSelect.noteDifficulty = 4;
        gm.playerMusicData.noteClass = new[] { new NoteClass() };
        gm.lobbyState = GM.LobbyState.SETTING;
        gm.musicListMode = GM.MusicListMode.Study;
        gm.selectMusicNo = 5;

        gm.SystemReSet();

        Assert.True(bundle.IsUnloaded);
        Assert.Null(gm.sceneAssetBundle);
        Assert.Empty(gm.listMusicInfo);
        Assert.Empty(gm.listAccountMusic);
        Assert.Equal(default, gm.playScoreInfo);
        Assert.Equal(0, gm.playMusicSelect.noteDifficulty);
        Assert.Null(gm.playerMusicData.noteClass);
        Assert.Equal(GM.StudyMode.DRUMCLASS1, gm.studyMode);
        // Pins the number behind the enum name: inserting a member before it would change the
        // value without breaking the comparison by name.
        Assert.Equal(19, (int)gm.studyMode);
        // The stored list replaces the one in memory; the "old" entry must not survive beside
        // "song7".
        var only = Assert.Single(gm.qvVer);
        Assert.Equal(("song7", 3), (only.key, only.value));
        Assert.Equal(GM.LobbyState.MENU, gm.lobbyState);
        Assert.Equal(GM.MusicListMode.Arcade, gm.musicListMode);
        Assert.Equal(1, gm.selectMusicNo);
    }

    /// <summary>
    /// A list that can't be parsed must not stop the reset: no exception gets out, and the study
    /// mode is still set to the piano flavour's first class.
    /// </summary>
    [Fact]
    public void Damaged_stored_version_list_leaves_an_empty_list_and_a_log_line()
    {
        using var h = new GameHost(seed: p => p.SetString("QVVer_PIANO_SAVE", "{ not json"));

        h.GM.SystemReSet();

        Assert.Empty(h.GM.qvVer);
        Assert.Equal(GM.StudyMode.TAMARIND1, h.GM.studyMode);
        Assert.True(h.Engine.Log.Contains("version list"));
    }

    [Fact]
    public void Ver_save_writes_pretty_json_that_system_re_set_reads_back()
    {
        using var h = new GameHost();
        h.GM.qvVer.Add(new QVVer { key = "scene", value = 2 });

        h.GM.VerSave();
        var text = h.Prefs.GetString("QVVer_PIANO_SAVE");
        // Emptied first, so the entry found after the reset can only have come from the stored
        // text.
        h.GM.qvVer.Clear();
        h.GM.SystemReSet();

        // The line break, and the space after the colon below, show the indented form; compact
        // JSON would have neither.
        Assert.Contains("\n", text);
        Assert.Contains("\"QVVerList\"", text);
        Assert.Contains("\"key\": \"scene\"", text);
        Assert.Equal("scene", Assert.Single(h.GM.qvVer).key);
    }

    [Fact]
    public void Midi_start_runs_once_at_creation_and_its_failure_is_only_logged()
    {
        using var h = new GameHost();
        var calls = 0;
        // The hook has to be set before `h.GM` is first read, since creation is what runs it. It
        // changes the GM before throwing, which shows that work done up to the failure is kept.
        h.Settings.MidiStart = gm =>
        {
            calls++;
            gm.midiPlugin = "driver";
            throw new InvalidOperationException("no device");
        };

        var made = h.GM;
        // A second read returns the existing GM and must not run the hook again.
        _ = h.GM;

        Assert.Equal(1, calls);
        Assert.Equal("driver", made.midiPlugin);
        Assert.True(h.Engine.Log.Contains("no device"));
    }

    [Fact]
    public void No_preference_store_is_a_clear_error()
    {
        // A bare engine has no preference service registered, so creation fails with a message
        // that names the missing interface.
        using var host = new EngineHost();
        var e = Assert.Throws<InvalidOperationException>(() => GM.For(host));
        Assert.Contains("IPreferences", e.Message);
    }
}
