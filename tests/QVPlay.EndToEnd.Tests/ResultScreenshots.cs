
/*
 * Sets up game state by hand, without playing a song, and saves pictures of the result and
 * settings screens. Both tests return at once, and so pass, when no screenshot folder is named.
 * Server accounts and results are made first, because the result screen's rank list is filled from
 * them.
 */
using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>Writes the README's result pictures (piano and drum) and the settings picture when QVPLAY_SCREENSHOTS names a folder.</summary>
public sealed class ResultScreenshots(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Result_pictures()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@result.test", "Shots");
        string[] rivals = ["Mira", "Jonas", "Aiko"];
        foreach (var piano in new[] { true, false })
        {
            var id = piano ? "P0001" : "D0001";
            var difficulty = 4;
            for (var i = 0; i < rivals.Length; i++)
            {
                // The flavour is part of the account and, for drums, of the nickname, so the
                // second round does not register the same rival twice.
                var rival = server.Account($"{rivals[i].ToLowerInvariant()}{piano}@result.test", rivals[i] + (piano ? "" : "D"));
                server.Post($"QV/DataBase/{(piano ? "Piano/piano" : "Drum/drum")}AccountMusicAdd.php", "accountkey", rival, "musicid", id);
                var d = $"difficulty{difficulty}_";
                // The row is added first and then updated, with the field names built from the
                // level, such as difficulty4_score. The rivals score 98000, 90700 and 83400, with
                // grades 1 to 3.
                server.Post($"QV/DataBase/{(piano ? "Piano/piano" : "Drum/drum")}AccountMusicUpdate.php", "accountkey", rival, "musicid", id,
                    "scoreField", d + "score", "gradeField", d + "grade", "comboField", d + "combo", "rateField", d + "rate",
                    "score", (98000 - i * 7300).ToString(System.Globalization.CultureInfo.InvariantCulture), "grade", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "combo", "200", "rate", "90");
            }
            using var h = server.Lobby(key, piano);
            Wait(h, 2);
            var gm = GM.For(h.Engine);
            gm.musicListMode = GM.MusicListMode.Arcade;
            gm.playMusicSelect = new GM.PlayMusicSelectInfo { musicInfo = gm.listMusicInfo.Single(m => m.musicID == id), noteDifficulty = difficulty, totalNumberNote = 240 };
            Wait(h, 15, () => gm.albumCover.ContainsKey(id) || true);
            // The counters add up to the 240 notes set above: 201 + 27 + 8 + 1 + 3. The score of
            // 86420 lies between the second and third rivals.
            gm.playScoreInfo = new GM.PlayerScoreInfo { i_Score = 86420, i_MaxCombo = 188, i_Perfect = 201, i_Great = 27, i_Good = 8, i_Bad = 1, i_Miss = 3 };
            h.Engine.Scenes.Load(ResultScene.Name);
            // The result scene reads the song and counters set above, so it is loaded last; the
            // picture waits for the rank list's final word.
            Wait(h, 20, () => RM.For(h.Engine)?.result.rankWord != null);
            Wait(h, 1);
            h.SavePng(Path.Combine(folder, piano ? "result-piano.png" : "result-drum.png"));
        }
    }

    [Fact]
    public void Settings_picture()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@setting.test", "Shots2");
        using var h = server.Lobby(key, setUp: gm =>
        {
            gm.account.manager = true;
            // Copied into the existing array from its first element, so the array itself is not
            // replaced.
            int[] volumes = [60, 45, 60, 70, 55];
            volumes.CopyTo(gm.SoundVolume, 0);
        });
        InstrumentSound.Install(h.Engine, null, inBackground: false);
        Wait(h, 2);
        LM.For(h.Engine)!.menu.MusicSelectResult(6);
        Wait(h, 1);
        // Setting.For finds the screen only after the menu call above has opened it.
        Setting.For(h.Engine)!.MidiNoteHeard(60, 92);
        Wait(h, 0.5);
        h.SavePng(Path.Combine(folder, "settings.png"));
    }
}
