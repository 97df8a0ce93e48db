/*
 * Turns the counters of a finished run into the texts and pictures of the result screen. Init is
 * the entry: it fills the score digits, rate and grade at once, then the list mode decides whether
 * PlayScoreResult runs as a task or the page is noted as studied. That task compares the run with
 * the account's row held in GM, saves it if better, and last fetches the rank list and fades its
 * panel in. Rate and Grade are static and need no screen, so a run judged again can be rated by
 * the same rule.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Results;

/// <summary>
/// The numbers of the result screen: score digits, counts, rate and grade; keeps the best result of a free-play or
/// practice run (locally and on the server), shows the rank list; in the lesson-book modes records the page as studied.
/// </summary>
public sealed class Result : Behaviour
{
    public const string RankingDone = "Ranking";
    /// <summary>
    /// Both the number of places asked of the server and the upper limit of rows filled from its
    /// reply.
    /// </summary>
    public const int RankCount = 10;

    public GamePlayGrade gamePlayGrade = new();
    public GamePlayScore gamePlayScore = new();
    public GameRanking gameRanking = new();
    /// <summary>
    /// Indexed by the digit itself: element 7 is the picture for 7.
    /// </summary>
    public Sprite?[] spriteScore = new Sprite?[10];
    public List<Image> imgScore = new();
    public int totalNoteCount;
    public StringBuilder url = new();

    /// <summary>The last word of the rank task ("Ranking", "e2", "e3"), for the log and tests.</summary>
    public string? rankWord;

    GM Gm => GM.For(Host);

    public void Init()
    {
        var gm = Gm;
        var s = gm.playScoreInfo;
        // The lesson-book branch below tests the full combo against this sum; PlayScoreResult uses
        // the song's own note total instead.
        totalNoteCount = s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss;
        gamePlayGrade.objFullCombo?.SetActive(false);
        gamePlayScore.objNewRecord?.SetActive(false);
        // Emptied first so that a second call does not collect the same images twice; the list
        // must be complete before Score() walks it.
        imgScore.Clear();
        if (gamePlayScore.objScore != null)
            foreach (var child in gamePlayScore.objScore.Children)
                if (child.GetBehaviour<Image>() is { } img) imgScore.Add(img);
        Score();
        var rate = RatePrint();
        var grade = GradePrint(rate);
        Host.Log.Info($"result {gm.playMusicSelect.musicInfo.musicID} difficulty {gm.playMusicSelect.noteDifficulty}: score={s.i_Score} " +
            $"maxcombo={s.i_MaxCombo} perfect={s.i_Perfect} great={s.i_Great} good={s.i_Good} bad={s.i_Bad} miss={s.i_Miss} rate={(int)(rate * 100)} grade={grade}");
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Arcade or GM.MusicListMode.Practice:
                // Runs on as a task because saving and ranking wait for the server; the digits,
                // rate and grade are already on screen by then.
                StartTask(PlayScoreResult(rate, grade));
                break;
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson:
                FullCombo(totalNoteCount);
                // No earlier result is looked up in these modes, so the run's own score stands as
                // the best.
                SetText(gamePlayScore.bestScore, s.i_Score);
                Counters();
                Host.GetService<IPreferences>().SetString(PrefKeys.StudyLast, StudyLast(gm));
                var id = gm.playMusicSelect.musicInfo.musicID ?? "";
                var popup = LoadingPopup.For(Host);
                // A page already in the finished list is not saved again.
                if (popup != null && !popup.studyFinishList.studyFinish.Contains(id)) popup.StudyFinishSave(id);
                break;
        }
    }

    /// <summary>The score in digit images from the left; images past its digits are hidden, digits past the images dropped.</summary>
    public void Score()
    {
        // Each character becomes an index into the digit pictures, so the score must not be
        // negative. With five images, 305 shows 3, 0, 5 and hides the last two.
        var digits = Text(Gm.playScoreInfo.i_Score);
        for (var i = 0; i < imgScore.Count; i++)
        {
            var shown = i < digits.Length;
            imgScore[i].Object.SetActive(shown);
            if (shown) imgScore[i].Sprite = spriteScore[digits[i] - '0'];
        }
    }

    public float RatePrint()
    {
        var rate = Rate(Gm.playScoreInfo);
        // The percentage is cut, not rounded: a rate of 0.875 shows 87.
        if (gamePlayScore.rate != null) gamePlayScore.rate.Value = Text((int)(rate * 100));
        return rate;
    }

    /// <summary>
    /// Grade gives 0 to 7, which leaves picture 8 of the nine for rows without a grade.
    /// </summary>
    public int GradePrint(float rate)
    {
        var grade = Grade(rate);
        if (gamePlayScore.grade != null) gamePlayScore.grade.Sprite = gamePlayScore.spriteGrad[grade];
        return grade;
    }

    /// <summary>Share of the best points: 4 per perfect, 3 great, 2 good, 1 bad, 0 miss; 0 … 1.</summary>
    public static float Rate(in GM.PlayerScoreInfo s)
    {
        var notes = s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss;
        // A run without notes divides by 10 instead of zero and rates 0. Example: 8 perfect, 1
        // great and 1 miss give 35 of 40 points, a rate of 0.875 and so grade 3.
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

    /// <summary>Keeps the best result of the song and difficulty, then shows the rank list.</summary>
    public IEnumerator PlayScoreResult(float rate, int grade)
    {
        var gm = Gm;
        var s = gm.playScoreInfo;
        var song = gm.playMusicSelect;
        var id = song.musicInfo.musicID ?? "";
        // Difficulties count from 1 and the row's arrays from 0. Outside 1 to 6 nothing is kept,
        // but the counters and the rank list are still shown.
        var d = song.noteDifficulty - 1;
        var offline = Host.GetService<IPreferences>().GetInt(PrefKeys.ManagerSave) != 0;
        var row = gm.listAccountMusic.Find(a => a.musicID == id);
        if (d is >= 0 and < 6)
        {
            var created = row == null;
            if (row == null)
            {
                row = new AccountMusic { musicID = id };
                // 8 marks a difficulty without a result, matching the ninth grade picture; 0 would
                // read as the best grade.
                Array.Fill(row.difficulty_grade, 8);
                gm.listAccountMusic.Add(row);
            }
            // A new row takes the run whatever it scored. Otherwise only a higher score replaces
            // the old values, so an equal score with a longer combo changes nothing.
            if (created || row.difficulty_score[d] < s.i_Score)
            {
                // Kept either way; a first run that scored nothing is no record to announce.
                gamePlayScore.objNewRecord?.SetActive(s.i_Score > 0);
                // The row in memory changes before any request goes out, so the best score shown
                // below is the new one whatever the server answers.
                row.difficulty_score[d] = s.i_Score;
                row.difficulty_combo[d] = s.i_MaxCombo;
                row.difficulty_grade[d] = grade;
                row.difficulty_rate[d] = (int)(rate * 100);
                var n = song.noteDifficulty;
                // Column names carry the difficulty counted from 1, and values must stay in the
                // same order as columns: score, grade, combo, rate.
                string[] columns = [$"difficulty{n}_score", $"difficulty{n}_grade", $"difficulty{n}_combo", $"difficulty{n}_rate"];
                int[] values = [s.i_Score, grade, s.i_MaxCombo, (int)(rate * 100)];
                var db = new DB(Host);
                // With the ManagerSave preference set, the JSON save takes the place of the
                // request.
                if (offline) db.ResultJsonSave();
                else yield return created
                    ? db.IEServerQVAccountMusicResultAdd(id, columns, values, AccontMusicUpdateCallback)
                    : db.IEServerQVAccountMusicUpdate(id, columns, values, AccontMusicUpdateCallback);
            }
        }
        FullCombo(song.totalNumberNote);
        SetText(gamePlayScore.bestScore, row != null && d is >= 0 and < 6 ? row.difficulty_score[d] : s.i_Score);
        Counters();
        yield return IEServerQVMusicRank(word => rankWord = word);
    }

    /// <summary>The callback of the update, add and rank requests: the word is only compared.</summary>
    public void AccontMusicUpdateCallback(string msg)
    {
        var saved = msg == "AccountMusic Update Succesfully";
        Host.Log.Info($"result saved: {msg}{(saved ? "" : " (kept on this device)")}");
    }

    /// <summary>Fetches the ten best of the song and fills the rows and the account's own row, then fades the panel in.</summary>
    public IEnumerator IEServerQVMusicRank(Action<string> action)
    {
        var gm = Gm;
        var song = gm.playMusicSelect;
        string? failed = null;
        ServerReply? reply = null;
        // The two callbacks fill reply and failed while this waits; the code after it reads them
        // to tell the outcomes apart.
        yield return MusicRank.IEServerQVMusicRank(Host, url, song.musicInfo.musicID ?? "", song.noteDifficulty, RankCount,
            r => reply = r, word => failed = word);
        // The request reports a failed call and a reply without success with the same word; both leave the panel as it is.
        if (failed == "e3" && reply == null)
        {
            Host.Log.Info("rank: e3");
            action("e3");
            yield break;
        }
        if (reply != null) FillRows(reply);
        else Host.Log.Info($"rank: {failed}");
        // Twenty steps of 0.05 take the panel from clear to opaque. The last step does not wait
        // for a frame, so the closing word follows in the frame that completes the fade. A failure
        // other than "e3" also gets here and fades in the panel without new rows.
        for (var i = 0; i < 20; i++)
        {
            if (gameRanking.canvasGroup != null) gameRanking.canvasGroup.Alpha = Math.Min(1f, gameRanking.canvasGroup.Alpha + 0.05f);
            if (i < 19) yield return null;
        }
        action(reply != null ? RankingDone : failed ?? "e3");
    }

    /// <summary>
    /// Rank lines start at part 2 and the account's own line is the last part, hence Count - 3
    /// lines: a reply of 8 parts has lines in 2 to 6 and the own line in 7. Fields are split by
    /// '|'.
    /// </summary>
    void FillRows(ServerReply reply)
    {
        var art = gamePlayScore.spriteGrad;
        for (var i = 0; i < Math.Min(RankCount, gameRanking.objRank.Length); i++)
        {
            if (i >= reply.Count - 3) break;
            var line = reply.Part(2 + i);
            // An empty or short line, or one without a score, leaves its row untouched and keeps
            // the later places in position. A number that cannot be read ends the whole fill, own
            // row included.
            if (line.Length == 0) continue;
            var f = line.Split('|');
            if (f.Length < 2) continue;
            if (!Int(f[0], out var score)) return;
            if (score <= 0) continue;
            if (!Int(f[1], out var grade) || grade is < 0 or > 8 || f.Length < 3) return;
            var row = gameRanking.objRank[i];
            RowImage(row, art[grade]);
            RowText(row, 0, f[2].Trim());
            RowText(row, 1, MusicRankReply.Number(score));
        }
        // The own line holds rank, score and grade, unlike the lines above, which hold score,
        // grade and name.
        var own = reply.Part(reply.Count - 1).Split('|');
        if (own.Length < 2 || gameRanking.myRanking == null) return;
        var mine = gameRanking.myRanking;
        if (!Int(own[0], out var rank) || !Int(own[1], out var myScore)) return;
        RowText(mine, 0, Text(rank));
        // An account without a score gets a dash over the rank just written, and the no-grade
        // picture. If a score comes without a usable grade, the fill stops with only the rank set.
        if (myScore <= 0)
        {
            RowText(mine, 0, "-");
            RowImage(mine, art[8]);
        }
        else if (own.Length > 2 && Int(own[2], out var myGrade) && myGrade is >= 0 and <= 8) RowImage(mine, art[myGrade]);
        else return;
        RowText(mine, 1, Gm.account.userName ?? "");
        RowText(mine, 2, MusicRankReply.Number(myScore));
    }

    /// <summary>
    /// The grade picture is the second image found under the row. Inactive ones are counted too, so
    /// hiding a child does not shift the index.
    /// </summary>
    static void RowImage(SceneObject row, Sprite? sprite)
    {
        var images = new List<Image>();
        row.GetBehavioursInChildren(images, includeInactive: true);
        if (images.Count < 2) return;
        images[1].Sprite = sprite;
        images[1].Color = Color.White;
    }

    /// <summary>
    /// Texts are addressed by their order under the row, so reordering a row's children changes
    /// which text is filled. An index past the end is ignored.
    /// </summary>
    static void RowText(SceneObject row, int index, string value)
    {
        var texts = new List<Text>();
        row.GetBehavioursInChildren(texts, includeInactive: true);
        if (index < texts.Count) texts[index].Value = value;
    }

    /// <summary>
    /// The comparison is strict: with 100 notes the mark needs a combo of at least 301.
    /// </summary>
    void FullCombo(int noteCount) => gamePlayGrade.objFullCombo?.SetActive(Gm.playScoreInfo.i_MaxCombo > 3 * noteCount);

    void Counters()
    {
        var s = Gm.playScoreInfo;
        SetText(gamePlayGrade.maxCombo, s.i_MaxCombo);
        SetText(gamePlayGrade.perfect, s.i_Perfect);
        SetText(gamePlayGrade.great, s.i_Great);
        SetText(gamePlayGrade.good, s.i_Good);
        SetText(gamePlayGrade.bad, s.i_Bad);
        SetText(gamePlayGrade.miss, s.i_Miss);
    }

    /// <summary>The line the lesson list shows as the last page studied.</summary>
    public static string StudyLast(GM gm)
    {
        // The mode number is turned into a number within its group: 0 to 7 give 1 to 8, 8 to 10
        // give 1 to 3, 11 to 15 give 1 to 5, and 16 starts again at 1. Up to mode 10 the brackets
        // hold the page, above it the title.
        var info = gm.playMusicSelect.musicInfo;
        var mode = (int)gm.studyMode;
        var page = gm.selectMusicNo + 1;
        if (!gm.app) return $"{info.artists} - [ {info.title} ]";
        if (mode <= 10) return $"{info.artists} {Text(mode <= 7 ? mode + 1 : mode - 7)} - [ {Text(page)} ]";
        return $"{info.artists} {Text(mode < 16 ? mode - 10 : mode - 15)} - [ {info.title} ]";
    }

    static void SetText(Text? t, int value)
    {
        if (t != null) t.Value = Text(value);
    }

    /// <summary>
    /// Accepts surrounding blanks and a leading sign but no group separators, whatever the device's
    /// culture.
    /// </summary>
    static bool Int(string s, out int value) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
