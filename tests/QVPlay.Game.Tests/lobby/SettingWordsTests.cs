/*
 * Checks the words a player reads in the settings, opened with Up on the lobby's menu. One test
 * loads German volume names into both a lobby and a play fixture and compares the five captions;
 * the other makes the home page fail and reads the message.
 */
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>The settings' wording: one set of volume names with the play screen's, and a home page that cannot open.</summary>
public sealed class SettingWordsTests
{
    static readonly Dictionary<string, string> s_german = new()
    {
        ["volumeMaster"] = "Gesamtlautstärke",
        ["volumeBgm"] = "Musiklautstärke",
        ["volumeMr"] = "Begleitungslautstärke",
        ["volumeVoice"] = "Gesangslautstärke",
        ["volumeEffect"] = "Effektlautstärke",
    };

    [Fact]
    public void Settings_and_the_play_sound_panel_name_the_volumes_alike_in_the_interface_language()
    {
        // Declared outside the block so the captions outlive the lobby, which is disposed before
        // the play fixture is built.
        string[] lobby;
        using (var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm => Use(gm)))
        {
            // Up on the menu opens the settings.
            f.Press(Key.Up);
            Assert.True(Setting.For(f.Engine)!.IsShown);
            lobby = Enumerable.Range(0, 5).Select(k => f.Find("Caption" + k).GetBehaviour<Text>()!.Value).ToArray();
        }
        using var play = new QVPlay.Game.Tests.PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        // The names go in before Start, so the sound panel is built with them.
        Use(play.Gm);
        play.Start();
        var shown = Enumerable.Range(0, 5).Select(k => play.Engine.Find("SoundName" + k)!.GetBehaviour<Text>()!.Value).ToArray();
        Assert.Equal(new[] { "Gesamtlautstärke", "Musiklautstärke", "Begleitungslautstärke", "Gesangslautstärke", "Effektlautstärke" }, lobby);
        Assert.Equal(lobby, shown);
    }

    /// <summary>
    /// Overwrites or adds the five volume entries and leaves the other texts alone.
    /// </summary>
    static void Use(GM gm)
    {
        foreach (var (k, v) in s_german) gm.languageText[k] = v;
    }

    [Fact]
    public void A_home_page_that_cannot_be_opened_says_so_and_shows_its_address()
    {
        // The headless host has no browser to start.
        using var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm => gm.init.homePage = "https://qvplay.example/home");
        f.Press(Key.Up);
        f.Click("BtnHomePage");
        Assert.True(f.Lm.msgPopup.IsOpen);
        // The message is the failure text, then the address on a line of its own, so the player
        // can still read it.
        Assert.Equal("homePageFail\nhttps://qvplay.example/home", f.Lm.msgPopup.textMsg!.Value);
        // Escape closes the message alone; the settings beneath stay open.
        f.Press(Key.Escape);
        Assert.False(f.Lm.msgPopup.IsOpen);
        Assert.True(Setting.For(f.Engine)!.IsShown);
    }
}
