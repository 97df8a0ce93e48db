/*
 * Builds the song-choice panel once and wires it to a `MusicChoice` behaviour, which keeps the
 * references it needs to fill in a song later. Texts that depend on the song start empty or as "0"
 * and "-", while fixed captions are looked up by key and bound to the same key. Handlers call back
 * into `MusicChoice`, so that behaviour is added before anything else on the root. The root stays
 * active and is moved to its parking position at the end, so opening and closing is a matter of
 * position. Positions inside the panel count from the panel's centre, not the canvas centre.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.LobbyLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The song-choice panel: cover and title, level and speed, best result, the three best players, favourite and preview.</summary>
internal static class LobbyChoiceBuilder
{
    public static void Build(SceneObject parent, LobbyUi ui, GM gm, LobbyArt lobbyArt)
    {
        // A full-screen root: the list behind is dimmed and takes no clicks while the choice is open.
        var root = UiFactory.CreateStretched(parent, "MusicChoice");
        var choice = root.AddBehaviour<MusicChoice>();
        choice.rectMusicChoice = root.Transform;
        LobbyUi.Blocker(root, 0.6f);
        var panel = ui.Panel(root, "ChoicePanel", ChoicePanel, ChoicePanelSize).Object;
        choice.spriteGrade = lobbyArt.grades;
        var info = choice.musicChoiceInfo;
        // Gives the text for the first display only. Each caption made with it also passes the
        // same key to `Bound`, so a renamed key has to change in both places.
        string T(string key) => LobbyText.Get(gm, key);

        // Song
        info.albumCover = UiFactory.CreateImage(panel, "Cover", ChoiceCover, ChoiceCoverSize, null, Color.White);
        // Sits on the cover's centre and is created after it, so the plate lies over the picture.
        // The field keeps the whole object, so plate and text are shown or hidden together.
        info.imgLock = UiFactory.CreateImage(panel, "Lock", ChoiceCover, new Vector2(160, 60), ui.Art.button, new Color(0.35f, 0.35f, 0.4f)).Object;
        ui.Label(info.imgLock, "Label", T("preparing"), Vector2.Zero, new Vector2(160, 60), 26).Bound("preparing");
        info.textTitle = ui.Label(panel, "Title", "", new Vector2(-520, -200), new Vector2(460, 60), 40);
        info.textArtist = ui.Label(panel, "Artist", "", new Vector2(-520, -250), new Vector2(460, 44), 28, LobbyUi.Soft);
        ui.Label(panel, "BPMLabel", "BPM", new Vector2(-620, -300), new Vector2(120, 40), 26, LobbyUi.Soft);
        info.textBPM = ui.Label(panel, "BPM", "", new Vector2(-500, -300), new Vector2(160, 40), 30);

        // Level: the chosen one, and the row of offered ones it opens
        ui.Label(panel, "DifficultyLabel", T("difficulty"), new Vector2(-60, 300), new Vector2(300, 44), 28, LobbyUi.Soft).Bound("difficulty");
        var shown = UiFactory.CreateImage(panel, "Difficulty", new Vector2(-60, 240), new Vector2(260, 80), ui.Art.button, Color.White);
        info.imgDifficulty = shown;
        info.textDifficulty = ui.Label(shown.Object, "Label", "", Vector2.Zero, new Vector2(260, 80), 32);
        // Reads the popup's state at the moment of the click and asks for the opposite. The popup
        // is assigned only further down, which works because the lambda looks up the field when it
        // runs; a missing popup counts as closed.
        shown.Object.AddBehaviour<Button>().OnClick.AddListener(() => choice.BtnDifficultyPopupOnOff(!(choice.difficultPopup?.ActiveSelf ?? false)));
        var popup = ui.Panel(panel, "DifficultPopup", new Vector2(180, 150), new Vector2(1100, 100), new Color(0.2f, 0.22f, 0.3f)).Object;
        choice.difficultPopup = popup;
        // One group for the six level toggles, separate from the speed group below, so picking a
        // level does not disturb the speed.
        var levels = popup.AddBehaviour<ToggleGroup>();
        var row = UiFactory.CreateRect(popup, "Row", Vector2.Zero, new Vector2(1080, 90));
        var layout = row.AddBehaviour<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Six toggles of 170 with five gaps of 8 take 1060, which fits the row's 1080. A seventh
        // would need 1238 and run over the row and the popup. The list index is the level index
        // that `LevelLabel` gets, while the object names count from 1.
        for (var i = 0; i < 6; i++)
        {
            choice.toggleDifficulty.Add(ui.PictureToggle(row, "Level" + (i + 1), MusicChoice.LevelLabel(gm, i), Vector2.Zero, new Vector2(170, 80), levels, 26));
        }
        popup.SetActive(false);

        // Speed
        ui.Label(panel, "SpeedLabel", T("speed"), new Vector2(-60, 80), new Vector2(300, 44), 28, LobbyUi.Soft).Bound("speed");
        var speeds = UiFactory.CreateRect(panel, "SpeedBox", new Vector2(-60, 25), new Vector2(580, 70));
        choice.speedBox = speeds;
        var speedGroup = speeds.AddBehaviour<ToggleGroup>();
        // Centres run from -210 to 210 in steps of 140, so toggles 130 wide keep gaps of 10 and
        // end at 275 on each side, inside the box's 290. The study bar of the music list uses the
        // same spacing and labels.
        for (var k = 0; k < 4; k++)
            choice.toggleSpeed.Add(ui.PictureToggle(speeds, "Speed" + (k + 1), LobbyListBuilder.SpeedText(gm, k), new Vector2(-210 + k * 140, 0), SpeedToggleSize, speedGroup, 28));

        // Best result
        var best = UiFactory.CreateRect(panel, "Best", new Vector2(-60, -180), new Vector2(560, 260));
        ui.Label(best, "BestLabel", T("bestScore"), new Vector2(-120, 90), new Vector2(300, 44), 28, LobbyUi.Soft).Bound("bestScore");
        info.textScore = ui.Label(best, "Score", "0", new Vector2(-120, 40), new Vector2(300, 60), 48, LobbyUi.Gold);
        ui.Label(best, "ComboLabel", T("maxCombo"), new Vector2(-200, -30), new Vector2(200, 40), 26, LobbyUi.Soft).Bound("maxCombo");
        info.textCombo = ui.Label(best, "Combo", "0", new Vector2(-200, -75), new Vector2(200, 50), 36);
        ui.Label(best, "RateLabel", T("rate"), new Vector2(20, -30), new Vector2(200, 40), 26, LobbyUi.Soft).Bound("rate");
        info.textRate = ui.Label(best, "Rate", "0", new Vector2(20, -75), new Vector2(220, 50), 36);
        info.imgGrade = Grade(best, ui, "Grade", new Vector2(200, 20), 150);

        // Ranking
        var rank = UiFactory.CreateRect(panel, "Ranking", new Vector2(500, -110), new Vector2(460, 420));
        ui.Label(rank, "RankLabel", T("ranking"), new Vector2(0, 180), new Vector2(400, 44), 30, LobbyUi.Soft).Bound("ranking");
        for (var r = 0; r < 3; r++)
        {
            // Rows at 110, 30 and -50: each is 60 high, so 20 stays free between them.
            var y = 110 - r * 80;
            ui.Label(rank, "Place" + (r + 1), (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-200, y), new Vector2(50, 60), 36, LobbyUi.Gold);
            // Fills entries that already exist and adds none, so `musicChoiceRank` must hold at
            // least three by the time the behaviour has been added.
            var v = choice.musicChoiceRank[r];
            v.imgGrade = Grade(rank, ui, "RankGrade" + (r + 1), new Vector2(-135, y), 60);
            v.textNickName = ui.Label(rank, "NickName" + (r + 1), "-", new Vector2(0, y), new Vector2(200, 60), 30, align: TextAnchor.MiddleLeft);
            v.textScore = ui.Label(rank, "RankScore" + (r + 1), "0", new Vector2(160, y), new Vector2(160, 60), 30, align: TextAnchor.MiddleRight);
        }
        ui.Label(rank, "MyRankLabel", "#", new Vector2(-200, -150), new Vector2(60, 50), 32, LobbyUi.Soft);
        choice.myRank = ui.Label(rank, "MyRank", "-", new Vector2(-60, -150), new Vector2(200, 50), 36, LobbyUi.Gold, TextAnchor.MiddleLeft);

        // Favourite and preview
        var fav = ui.PictureToggle(panel, "Favorites", "", new Vector2(440, 300), new Vector2(300, 70), null, 28);
        choice.toggleFavorites = fav;
        choice.favoritesText = ui.Label(fav.Object, "FavoritesText", T("favoritesAdd"), Vector2.Zero, new Vector2(300, 70), 28).Bound("favoritesAdd");
        // Built like the favourite toggle: the button's own text is empty and the visible text is
        // the label stored in `txtPreListen`.
        var preview = ui.Button(panel, "PreListening", "", new Vector2(440, 215), new Vector2(300, 70), choice.BtnPreListening, 28);
        choice.txtPreListen = ui.Label(preview.Object, "PreviewText", T("preview"), Vector2.Zero, new Vector2(300, 70), 28).Bound("preview");
        var loading = UiFactory.CreateRect(panel, "LoadingBox", new Vector2(440, 140), new Vector2(300, 60));
        info.loadingBox = loading;
        UiFactory.CreateImage(loading, "Back", Vector2.Zero, new Vector2(300, 24), ui.Art.panel, new Color(0.2f, 0.2f, 0.3f)).RaycastTarget = false;
        // Has the same place and size as the dark bar behind it, so a full bar covers that
        // completely. It must be of the filled type, or the picture would show at full width
        // whatever the fill amount is.
        info.imgLoading = UiFactory.CreateImage(loading, "Fill", Vector2.Zero, new Vector2(300, 24), ui.Art.white, LobbyUi.Accent);
        info.imgLoading.Type = ImageType.Filled;
        info.imgLoading.RaycastTarget = false;
        info.textLoading = ui.Label(loading, "Percent", "0 %", new Vector2(0, 36), new Vector2(200, 40), 26);
        loading.SetActive(false);

        // Derived from the panel size so it follows the corner: 1560 / 2 - 60 = 720 and 760 / 2 -
        // 60 = 320. With a width of 80 that leaves 20 to the panel's edges.
        ui.Button(panel, "CloseChoice", "X", new Vector2(ChoicePanelSize.X / 2 - 60, ChoicePanelSize.Y / 2 - 60), new Vector2(80, 80), () => choice.MusicChoiceForm(false), 40);
        // The root is never deactivated here, so this position is what keeps the dimmed backdrop
        // and its click blocker away from the list until a song is chosen.
        root.Transform.AnchoredPosition = MusicChoice.v2ParkPos;
    }

    /// <summary>A grade picture with a letter under it for when the scene bundle brought no pictures.</summary>
    static Image Grade(SceneObject parent, LobbyUi ui, string name, Vector2 pos, float size)
    {
        // Starts clear because an image without a sprite would otherwise show as a plain square.
        // Whoever sets a grade sprite must also set a visible colour. The letter scales with the
        // picture: size 150 gives a font of 90, size 60 gives 36.
        var img = UiFactory.CreateImage(parent, name, pos, new Vector2(size, size), null, Color.Clear);
        img.RaycastTarget = false;
        ui.Label(img.Object, "Letter", "", Vector2.Zero, new Vector2(size, size), size * 0.6f, LobbyUi.Gold);
        return img;
    }
}
