/*
 * Builds the result screen's object tree and hands its parts to the behaviours that run it. Build
 * makes the canvas, then one object that carries both Result and RM, and each helper adds a block
 * of the screen and stores the images, texts and objects it makes in fields reached through those
 * two. No score is read here: the digits get no sprite and the value texts start empty, as "0" or
 * as "-". The order in which array slots, rows and texts are filled is a contract with whoever
 * fills them in later. Clicks on the buttons go to RM.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.ResultLayout;

namespace QVPlay.Game.Scenes;

/// <summary>Builds the scene "Result": song information, score digits, counts, rate and grade, the rank panel and the buttons.</summary>
public static class ResultScene
{
    public const string Name = "Result";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(EngineHost host)
    {
        var gm = GM.For(host);
        LoadingPopupBuilder.Ensure(host);
        var art = PlayArt.For(host);
        var lobbyArt = LobbyArt.For(host);
        var ui = new LobbyUi(art, gm.languageFont);

        var canvas = UiFactory.CreateCanvas(host, "ResultCanvas").Object;
        var bg = UiFactory.CreateStretched(canvas, "Background").AddBehaviour<Image>();
        bg.Sprite = lobbyArt.background ?? art.background;
        bg.CoverAspect = true; // circles stay round in a window of any shape
        bg.RaycastTarget = false;

        // Result first: RM finds its companion when it is created.
        var rmObject = host.CreateObject("RM");
        var result = rmObject.AddBehaviour<Result>();
        var rm = rmObject.AddBehaviour<RM>();
        // gm.app picks the set that starts active: true gives the piano glows, false the drum
        // glows. Both sets are built, so both slots hold an object.
        rm.objEffect[0] = Effect(canvas, "EffectPiano", new Color(0.35f, 0.55f, 1f, 0.12f), art, gm.app);
        rm.objEffect[1] = Effect(canvas, "EffectDrum", new Color(1f, 0.4f, 0.35f, 0.12f), art, !gm.app);

        SongInfo(canvas, ui, rm.musicStateInfo);
        ScoreBlock(canvas, ui, result, lobbyArt);
        Counts(canvas, ui, result.gamePlayGrade);
        Ranking(canvas, ui, gm, result.gameRanking);
        Buttons(canvas, ui, rm);
        ResultReviewBuilder.Build(canvas, ui, rm);
        // PanelKeys gets delegates because the loading popup's fade and the first button are
        // looked up at each call. With no LoadingPopup the panel counts as shown, since null also
        // fails the fadeStart pattern.
        var keys = rmObject.AddBehaviour<PanelKeys>();
        keys.panel = canvas;
        // Not while the scene change's cover is over it.
        keys.isShown = () => LoadingPopup.For(host) is not { fadeStart: true };
        // Found by the name given in Buttons; renaming the button there would make this return
        // null without an error.
        keys.first = () => canvas.Find("BtnMusicSelect")?.GetBehaviour<Button>();
    }

    /// <summary>
    /// The six glows share one parent, so a single SetActive on the returned object switches the
    /// whole set.
    /// </summary>
    static SceneObject Effect(SceneObject canvas, string name, Color color, PlayArt art, bool shown)
    {
        var o = UiFactory.CreateStretched(canvas, name);
        for (var i = 0; i < 6; i++)
        {
            // x runs from -800 to 800 in steps of 320, and odd glows sit 40 lower: i = 0 is at
            // (-800, 470), i = 1 at (-480, 430).
            var glow = UiFactory.CreateImage(o, "Glow", new Vector2(-800 + i * 320, 470 - (i % 2) * 40), new Vector2(260, 260), art.spark, color);
            glow.RaycastTarget = false;
        }
        o.SetActive(shown);
        return o;
    }

    static void SongInfo(SceneObject canvas, LobbyUi ui, MusicStateInfo info)
    {
        var panel = ui.Panel(canvas, "SongPanel", SongPanel, SongPanelSize).Object;
        // Relies on ui.Panel putting its Image on the very object it returns; were the Image on a
        // child, this would throw.
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        info.albumCover = UiFactory.CreateImage(canvas, "AlbumCover", Cover, CoverSize, ui.Art.defaultCover);
        info.textTitle = ui.Label(canvas, "Title", "", SongTitle, SongTextSize, 40, LobbyUi.Gold, TextAnchor.MiddleLeft);
        info.textArtist = ui.Label(canvas, "Artist", "", SongArtist, SongTextSize, 30, LobbyUi.Soft, TextAnchor.MiddleLeft);
        info.imgDifficulty = UiFactory.CreateImage(canvas, "Difficulty", Difficulty, DifficultySize);
        info.imgDifficulty.RaycastTarget = false;
    }

    /// <summary>
    /// The parts go to three owners: digit sprites to Result itself, the score's parts to
    /// gamePlayScore and the full-combo mark to gamePlayGrade. Both sub-objects must therefore
    /// exist as soon as Result has been added.
    /// </summary>
    static void ScoreBlock(SceneObject canvas, LobbyUi ui, Result result, LobbyArt art)
    {
        var score = result.gamePlayScore;
        ui.Panel(canvas, "ScorePanel", ScorePanel, ScorePanelSize).RaycastTarget = false;
        for (var d = 0; d < 10; d++) result.spriteScore[d] = art.Atlas("Digit_" + d);
        // Copied index by index, so art.grades needs at least nine entries in the order in which
        // grades are numbered.
        for (var g = 0; g < 9; g++) score.spriteGrad[g] = art.grades[g];
        score.objScore = UiFactory.CreateRect(canvas, "Score", ScoreDigits, new Vector2(DigitSize.X * DigitCount, DigitSize.Y));
        for (var i = 0; i < DigitCount; i++)
        {
            // Centres the row of digits on its parent, digit 0 leftmost. With a DigitCount of 7
            // the offsets would run from -3 to 3 widths; with 6, from -2.5 to 2.5, which is why
            // the division is by 2f and not by an integer.
            var x = (i - (DigitCount - 1) / 2f) * DigitSize.X;
            UiFactory.CreateImage(score.objScore, "Digit" + i, new Vector2(x, 0), DigitSize).RaycastTarget = false;
        }
        score.objNewRecord = Picture(canvas, "NewRecord", NewRecord, NewRecordSize, art.Atlas("NewRecord"), ui, "NEW RECORD", "newRecord");
        score.grade = UiFactory.CreateImage(canvas, "Grade", Grade, GradeSize);
        score.grade.RaycastTarget = false;
        ui.Label(canvas, "RateCaption", "Rate", Rate + new Vector2(0, 60), RateSize, 26, LobbyUi.Soft).Bound("rate");
        score.rate = ui.Label(canvas, "Rate", "", Rate, RateSize, 52);
        ui.Label(canvas, "BestCaption", "Best", BestScore + new Vector2(0, 60), BestScoreSize, 26, LobbyUi.Soft).Bound("bestScore");
        score.bestScore = ui.Label(canvas, "BestScore", "", BestScore, BestScoreSize, 40, LobbyUi.Gold);
        result.gamePlayGrade.objFullCombo = Picture(canvas, "FullCombo", FullCombo, FullComboSize, art.Atlas("FullCombo"), ui, "FULL COMBO", "fullCombo");
    }

    /// <summary>A picture from the scene bundle, or its words where there is none.</summary>
    static SceneObject Picture(SceneObject canvas, string name, Vector2 pos, Vector2 size, Sprite? sprite, LobbyUi ui, string words, string key)
    {
        // Either branch returns the object that shows the mark, so the caller can store it without
        // knowing whether it got a picture or words. The key matters to the words alone.
        if (sprite != null)
        {
            var img = UiFactory.CreateImage(canvas, name, pos, size, sprite);
            img.RaycastTarget = false;
            return img.Object;
        }
        return ui.Label(canvas, name, words, pos, size, 40, LobbyUi.Gold).Bound(key).Object;
    }

    /// <summary>
    /// Captions, values and the closing assignment are matched by position in names, so a change of
    /// order there has to be made in the assignment too.
    /// </summary>
    static void Counts(SceneObject canvas, LobbyUi ui, GamePlayGrade grade)
    {
        ui.Panel(canvas, "CountsPanel", CountsPanel, CountsPanelSize).RaycastTarget = false;
        string[] names = ["Perfect", "Great", "Good", "Bad", "Miss", "MaxCombo"];
        var texts = new Text[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Rows run downwards: Perfect (i = 0) sits at CountTop and MaxCombo (i = 5) five steps
            // below it.
            var y = CountTop - i * CountStep;
            var caption = ui.Label(canvas, names[i] + "Caption", names[i] == "MaxCombo" ? "Max Combo" : names[i],
                new Vector2(CountsPanel.X - 60, y), CountSize, 30, LobbyUi.Soft, TextAnchor.MiddleLeft);
            // the judgments keep the names the play field shows them by
            if (names[i] == "MaxCombo") caption.Bound("maxCombo");
            // Replaces the width that came from CountSize with 200 and keeps the height.
            caption.Object.Transform.SizeDelta = new Vector2(200, CountSize.Y);
            texts[i] = ui.Label(canvas, names[i], "0", new Vector2(CountsPanel.X + 60, y), new Vector2(180, CountSize.Y), 38, align: TextAnchor.MiddleRight);
        }
        (grade.perfect, grade.great, grade.good, grade.bad, grade.miss, grade.maxCombo) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
    }

    static void Ranking(SceneObject canvas, LobbyUi ui, GM gm, GameRanking ranking)
    {
        // Screen-sized and centred, so the children can use the same layout coordinates as parts
        // placed directly on the canvas.
        var panel = UiFactory.CreateRect(canvas, "RankPanel", Vector2.Zero, new Vector2(1920, 1080));
        ranking.canvasGroup = panel.AddBehaviour<CanvasGroup>();
        // The whole panel starts invisible; the group is kept in ranking so that one alpha value
        // can reveal all the rows together.
        ranking.canvasGroup.Alpha = 0;
        ui.Panel(panel, "RankBack", RankPanel, RankPanelSize).RaycastTarget = false;
        ui.Label(panel, "RankTitle", "Ranking", new Vector2(RankPanel.X, RankTop + 55), new Vector2(600, 50), 34, LobbyUi.Gold).Bound("ranking");
        ranking.objRank = new SceneObject[Result.RankCount];
        for (var i = 0; i < Result.RankCount; i++)
        {
            // Names count from 1 but slots from 0: objRank[0] is "Rank1" at RankTop, and each
            // later row is one RankStep lower.
            var row = Row(panel, ui, "Rank" + (i + 1), new Vector2(RankPanel.X, RankTop - i * RankStep), RankRowSize);
            RowTexts(row, ui, "", "");
            // after the nickname and score: the screen fills a row's texts in that order
            ui.Label(row, "Place", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-280, 0), new Vector2(50, 50), 28, LobbyUi.Soft);
            ranking.objRank[i] = row;
        }
        var mine = Row(panel, ui, "MyRanking", MyRank, MyRankSize);
        mine.GetBehaviour<Image>()!.Color = new Color(0.3f, 0.45f, 0.9f);
        // Here the rank comes before the nickname and score, unlike in the rows above, where the
        // place comes last. Text 0 of this row is thus the rank, and text 0 of the others the
        // nickname.
        ui.Label(mine, "Rank", "-", new Vector2(-280, 0), new Vector2(70, 60), 32, LobbyUi.Gold);
        RowTexts(mine, ui, gm.account.userName ?? "", "");
        ranking.myRanking = mine;
    }

    /// <summary>A rank row: its background (image 0) and its grade picture (image 1).</summary>
    static SceneObject Row(SceneObject parent, LobbyUi ui, string name, Vector2 pos, Vector2 size)
    {
        // The background sits on the row object and the grade on a child, which gives the image
        // order 0, 1. Another image added ahead of the grade would shift it.
        var row = ui.Panel(parent, name, pos, size, new Color(0.55f, 0.6f, 0.75f));
        row.RaycastTarget = false;
        // unseen until a place fills it
        var grade = UiFactory.CreateImage(row.Object, "Grade", new Vector2(-215, 0), new Vector2(size.Y - 4, size.Y - 4), color: new Color(1f, 1f, 1f, 0f));
        grade.RaycastTarget = false;
        return row.Object;
    }

    static void RowTexts(SceneObject row, LobbyUi ui, string nick, string score)
    {
        ui.Label(row, "NickName", nick, new Vector2(-20, 0), new Vector2(300, 50), 28, align: TextAnchor.MiddleLeft);
        ui.Label(row, "Score", score, new Vector2(210, 0), new Vector2(180, 50), 28, LobbyUi.Gold, TextAnchor.MiddleRight);
    }

    static void Buttons(SceneObject canvas, LobbyUi ui, RM rm)
    {
        (string Name, string Words, string Key, Action Click)[] buttons =
        [
            ("BtnGameReStart", "Replay", "retry", rm.BtnGameReStart),
            ("BtnGameNext", "Next", "next", rm.BtnGameNext),
            ("BtnMusicSelect", "Music List", "toList", rm.BtnMusicSelect),
            ("BtnMain", "Main Menu", "toMenu", rm.BtnMain),
        ];
        // Button i takes ButtonX[i], so the table's order is the order of the positions, and a
        // further button needs a further entry in ButtonX.
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = ui.Button(canvas, b.Name, b.Words, new Vector2(ButtonX[i], ButtonY), ButtonSize, b.Click).Bound(b.Key);
            // RM keeps a handle on this button; the match is by name, so a rename in the table
            // must be repeated here.
            if (b.Name == "BtnGameNext") rm.objBtnNext = button.Object;
        }
    }
}
