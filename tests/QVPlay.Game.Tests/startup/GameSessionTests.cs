/*
 * Covers the stages of a GameSession: beginning it on an engine, installing the scenes, taking
 * over loaded data and opening the lobby. Loaded copies a LoadedGame into GM, and OpenLobby then
 * switches the scene, so the tests call them in that order.
 */
namespace QVPlay.Game.Tests.Startup;

/// <summary>The stages of a run on one host.</summary>
public sealed class GameSessionTests
{
    [Fact]
    public void One_settings_object_and_one_session_per_host()
    {
        using var g = new GameHost(wholeGame: false);
        Assert.Same(g.Settings, g.Engine.GetService<GameSettings>());
        Assert.False(g.Engine.Scenes.IsRegistered(LobbyScene.Name));
        // Install returns something that can be installed again, and a second call must do no
        // harm.
        g.Session.Install().Install();
        Assert.True(g.Engine.Scenes.IsRegistered(LobbyScene.Name));
        Assert.Equal("main.test:1/", g.GM.url);
        // The host has already begun a session on this engine, so another one is refused.
        Assert.Throws<InvalidOperationException>(() => GameSession.Begin(g.Engine, folders: null));
    }

    [Fact]
    public void The_lobby_opens_on_the_state_the_loading_step_leaves()
    {
        using var g = new GameHost();
        var song = new MusicInfo { musicID = "S1", title = "One", artists = "A", level = new int[6], date = "", mb = "", comment = "" };
        var gm = g.Session.Loaded(new LoadedGame(false, new Account { userName = "Drummer", logo = "" })
        {
            Language = "j",
            Texts = new Dictionary<string, string> { ["k1"] = "v1" },
            Catalogue = new[] { song },
        });
        // The language code "j" is stored as an index, so the test looks it up in languageStr to
        // compare.
        Assert.Equal((false, "Drummer", "j", GM.StudyMode.DRUMCLASS1, GM.LobbyState.MENU), (gm.app, gm.account.userName, gm.languageStr[gm.language], gm.studyMode, gm.lobbyState));
        Assert.Equal("v1", Assert.Single(gm.languageText).Value);
        Assert.Equal("S1", Assert.Single(gm.listMusicInfo).musicID);
        // A language code that is not known throws instead of falling back to a default.
        Assert.Throws<InvalidOperationException>(() => g.Session.Loaded(new LoadedGame(true, new Account()) { Language = "x" }));

        g.Session.OpenLobby();
        // The scene change needs frames to take effect before the active scene is read.
        g.Headless.RunFrames(2);
        Assert.Equal(LobbyScene.Name, g.Engine.Scenes.ActiveScene);
    }
}
