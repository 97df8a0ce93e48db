using System.Collections;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game;

/// <summary>
/// Until the result screen exists: a finished free-play or practice run keeps its best result (in
/// <c>GM.listAccountMusic</c> and on the server), the run is logged, and the player goes back to the music list he
/// came from. Registered only when no "Result" scene is.
/// </summary>
public sealed class ResultStandIn : Behaviour
{
    public new const string Name = "Result";

    public static void RegisterIfMissing(EngineHost host)
    {
        if (!host.Scenes.IsRegistered(Name)) host.Scenes.Register(Name, static h => h.CreateObject("ResultStandIn").AddBehaviour<ResultStandIn>());
    }

    /// <summary>Share of the best points: 4 per perfect, 3 great, 2 good, 1 bad, 0 miss; 0 … 1.</summary>
    public static float Rate(in GM.PlayerScoreInfo s)
    {
        var notes = s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss;
        var denominator = 4 * notes > 0 ? 4 * notes : 10;
        return Math.Min((4f * s.i_Perfect + 3f * s.i_Great + 2f * s.i_Good + s.i_Bad) / denominator, 1f);
    }

    /// <summary>Grade 0 (best) … 7 of a rate.</summary>
    public static int Grade(float rate) => rate switch
    {
        >= 0.99f => 0,
        >= 0.95f => 1,
        >= 0.9f => 2,
        >= 0.8f => 3,
        >= 0.7f => 4,
        >= 0.6f => 5,
        >= 0.5f => 6,
        _ => 7,
    };

    protected override void Start() => StartTask(Keep());

    IEnumerator Keep()
    {
        var gm = GM.For(Host);
        var s = gm.playScoreInfo;
        var song = gm.playMusicSelect;
        var rate = Rate(s);
        var grade = Grade(rate);
        Host.Log.Info($"result {song.musicInfo.musicID} difficulty {song.noteDifficulty}: score={s.i_Score} maxcombo={s.i_MaxCombo} " +
            $"perfect={s.i_Perfect} great={s.i_Great} good={s.i_Good} bad={s.i_Bad} miss={s.i_Miss} rate={(int)(rate * 100)} grade={grade}");
        var offline = Host.GetService<IPreferences>().GetInt(PrefKeys.ManagerSave) != 0;
        if (gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice && !offline)
        {
            var best = KeepBest(gm, grade, rate, out var isNew);
            if (best != null)
            {
                var d = song.noteDifficulty;
                var columns = new[] { $"difficulty{d}_score", $"difficulty{d}_grade", $"difficulty{d}_combo", $"difficulty{d}_rate" };
                var values = new[] { s.i_Score, grade, s.i_MaxCombo, (int)(rate * 100) };
                var db = new DB(Host);
                var id = song.musicInfo.musicID ?? "";
                void Logged(string word) => Host.Log.Info($"result saved: {word}");
                yield return isNew ? db.IEServerQVAccountMusicResultAdd(id, columns, values, Logged) : db.IEServerQVAccountMusicUpdate(id, columns, values, Logged);
            }
        }
        gm.lobbyState = GM.LobbyState.MUSICLIST;
        Host.Scenes.Load(LobbyScene.Name);
    }

    /// <summary>The account's row of the song updated with this run when it beats the best (a new row when there was none); null when it does not.</summary>
    static AccountMusic? KeepBest(GM gm, int grade, float rate, out bool isNew)
    {
        var s = gm.playScoreInfo;
        var id = gm.playMusicSelect.musicInfo.musicID;
        var d = gm.playMusicSelect.noteDifficulty - 1;
        isNew = false;
        if (d < 0 || d > 5) return null;
        var row = gm.listAccountMusic.Find(a => a.musicID == id);
        if (row == null)
        {
            isNew = true;
            row = new AccountMusic { musicID = id ?? "" };
            gm.listAccountMusic.Add(row);
        }
        else if (row.difficulty_score[d] >= s.i_Score) return null;
        row.difficulty_score[d] = s.i_Score;
        row.difficulty_combo[d] = s.i_MaxCombo;
        row.difficulty_grade[d] = grade;
        row.difficulty_rate[d] = (int)(rate * 100);
        return row;
    }
}
