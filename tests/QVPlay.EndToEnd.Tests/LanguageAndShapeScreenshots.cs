/*
 * Drives headless lobbies of the class's shared server through clicks and key presses, and saves a
 * PNG at each stage worth showing. Without the folder variable both tests return before signing up
 * an account. One test opens three lobbies in turn for a single account; the other runs once per
 * language, switches in the settings, then fills in a result on GM and loads the result scene. The
 * pictures are for people to look at: the tests compare no pixels.
 */
using System.Numerics;
using QVPlay.Engine.Input;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// Writes pictures of texts in other scripts and of a very wide window when QVPLAY_SCREENSHOTS names a folder: the
/// settings' language list, a Vietnamese song choice, the lobby at 32:9, and the settings and a result in Korean and
/// Vietnamese after switching from English.
/// </summary>
public sealed class LanguageAndShapeScreenshots(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Language_and_window_shape_pictures()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@shapes.test", "Zoë ñ 김");

        // Each lobby is disposed before the next opens and gets its own user folder, so all three
        // can share the key without sharing preferences.
        using (var h = server.Lobby(key))
        {
            Wait(h, 3);
            var button = h.Engine.Find("BtnSetting")!.Transform.RootRect;
            h.ClickCanvas(new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
            Wait(h, 1);
            var dropdown = Setting.For(h.Engine)!.dropdownLanguage!.Object.Transform.RootRect;
            h.ClickCanvas(new Vector2(dropdown.X + dropdown.Width / 2, dropdown.Y + dropdown.Height / 2));
            Wait(h, 1);
            h.SavePng(Path.Combine(folder, "settings-language-list.png"));
        }

        // This lobby starts with the Vietnamese pack already loaded; no switch is made.
        using (var h = server.Lobby(key, letter: 'v'))
        {
            Wait(h, 3);
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-choice-vietnamese.png"));
        }

        using (var h = server.Lobby(key))
        {
            // 1920 by 540 reduces to 32:9.
            h.Engine.Screen.Resize(1920, 540);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-menu-32x9.png"));
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-free-play-32x9.png"));
        }
    }

    /// <summary>The settings and a result after switching from English in the settings' list, as a player would.</summary>
    [Theory]
    [InlineData('k', "korean")]
    [InlineData('v', "vietnamese")]
    public void Settings_and_result_pictures_after_a_language_switch(char letter, string language)
    {
        var folder = Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        // The letter keeps the two cases' accounts apart, as both sign up on the same server.
        var key = server.Account($"shots-{letter}@switch.test", "Switch" + letter);
        using var h = server.Lobby(key, setUp: gm => new[] { 60, 45, 60, 70, 55 }.CopyTo(gm.SoundVolume, 0));
        Wait(h, 3);
        h.ClickObject(h.Object("BtnSetting"));
        Wait(h, 1);
        h.ClickObject(Setting.For(h.Engine)!.dropdownLanguage!.Object);
        Wait(h, 0.5);
        // List entries are named by their position in Letters, so a letter at index 2 is clicked
        // as "Item 2".
        h.ClickObject(h.Object("Item " + QVPlay.Content.Language.Languages.Letters.IndexOf(letter)));
        Wait(h, 20, () => !LM.For(h.Engine)!.msgPopup.IsOpen);
        Setting.For(h.Engine)!.MidiNoteHeard(60, 92);
        Wait(h, 1);
        h.SavePng(Path.Combine(folder, $"settings-{language}.png"));

        var gm = GM.For(h.Engine);
        gm.musicListMode = GM.MusicListMode.Arcade;
        // The judgements add up to the note total: 201 + 27 + 8 + 1 + 3 = 240. Keep them equal
        // when changing either.
        gm.playMusicSelect = new GM.PlayMusicSelectInfo { musicInfo = gm.listMusicInfo.Single(m => m.musicID == "P0001"), noteDifficulty = 4, totalNumberNote = 240 };
        gm.playScoreInfo = new GM.PlayerScoreInfo { i_Score = 86420, i_MaxCombo = 188, i_Perfect = 201, i_Great = 27, i_Good = 8, i_Bad = 1, i_Miss = 3 };
        h.Engine.Scenes.Load(ResultScene.Name);
        // While RM is still null the condition is false, so frames go on until the rank word
        // exists.
        Wait(h, 20, () => RM.For(h.Engine)?.result.rankWord != null);
        Wait(h, 1);
        h.SavePng(Path.Combine(folder, $"result-{language}.png"));
    }
}
