/*
 * Builds the music-list panel and connects its parts to three behaviours: `MusicListInfo` for the
 * bars and rows, `MusicListScroll` for the strip of cards, and `MusicStart` for the start and back
 * buttons. `Build` creates the info first, since the helper methods store their objects and
 * handlers in it. The order of the helper calls is also the stacking order, because later children
 * lie over earlier ones: strip, sub-book row, song choice, start panel. Toggles and cards are not
 * created here; the behaviours get factories to make them when needed.
 */
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.LobbyLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The music-list panel: search and study bars, created toggles, the sub-book row, the strip and the start panel.</summary>
internal static class LobbyListBuilder
{
    public static SceneObject Build(SceneObject canvas, LobbyUi ui, GM gm, LobbyArt lobbyArt)
    {
        var root = UiFactory.CreateStretched(canvas, "MusicList");
        var info = root.AddBehaviour<MusicListInfo>();
        info.rectMusicListInfo = root.Transform;
        info.toggleGroup = root.AddBehaviour<ToggleGroup>();

        info.txtPractice = ui.Label(root, "PracticeBadge", LobbyText.Get(gm, "practiceBadge"), PracticeBadge, new Vector2(300, 60), 36, LobbyUi.Gold).Bound("practiceBadge").Object;

        SearchBar(root, ui, gm, info);
        StudyBar(root, ui, gm, info);
        Toggles(root, ui, info);
        info.musicListScroll = Strip(root, ui);
        // Above the strip: the row drops over it.
        SubRow(root, ui, info);
        LobbyChoiceBuilder.Build(root, ui, gm, lobbyArt);
        // Tab reaches the bars' controls (category, search, sort, books), and the song choice's while it is open.
        var keys = root.AddBehaviour<PanelKeys>();
        keys.panel = root;
        keys.tabOnly = true;
        // Evaluated whenever the keys ask, not once at build time. All four must hold: the list is
        // shown, a lobby manager exists, no message popup is open, and the lobby is in the list
        // state.
        keys.isShown = () => info.IsShown && LM.For(root.Host) is { } lm && !lm.msgPopup.IsOpen && GM.For(root.Host).lobbyState == GM.LobbyState.MUSICLIST;
        // While the choice is open, Tab stays inside its panel instead of reaching the covered
        // list. The name must match the one `LobbyChoiceBuilder` gives the panel.
        keys.scope = () => LM.For(root.Host) is { musicChoice.IsOpen: true } lm ? lm.musicChoice.Object.Find("ChoicePanel") : root;
        info.keys = keys;
        // Over the choice's dimmed backdrop: the start button starts the chosen song.
        StartPanel(root, ui, gm);
        root.Transform.AnchoredPosition = MusicListInfo.v2MusicListPos;
        return root;
    }

    static void SearchBar(SceneObject root, LobbyUi ui, GM gm, MusicListInfo info)
    {
        var bar = UiFactory.CreateRect(root, "SearchBoxArcade", new Vector2(0, BarY), new Vector2(1920, 90));
        info.SearchBoxArcade = bar.Transform;
        // Starts without entries; `MusicListInfo` holds the dropdown and has to fill it.
        info.dropdownCategory = UiFactory.CreateDropdown(bar, "Category", Array.Empty<string>(), CategoryDropdown, DropdownSize, gm.languageFont, 32);
        // Every entry in view at once.
        info.dropdownCategory.MaxListHeight = 800;
        info.inputFieldSearch = UiFactory.CreateInputField(bar, "Search", LobbyText.Get(gm, "search"), Search, SearchSize, font: gm.languageFont).BoundHint("search");
        // Enter in the field and the search button run the same method. The submitted text is
        // dropped here, as the button has none to pass.
        info.inputFieldSearch.OnSubmit.AddListener(_ => info.BtnMusicListSearchArcade());
        ui.Button(bar, "SearchButton", LobbyText.Get(gm, "search"), SearchButton, SearchButtonSize, info.BtnMusicListSearchArcade, 30).Bound("search");
        ui.Button(bar, "FavoritesButton", LobbyText.Get(gm, "favorites"), FavoritesButton, FavoritesButtonSize, info.BtnFavorites, 30).Bound("favorites");
    }

    static void StudyBar(SceneObject root, LobbyUi ui, GM gm, MusicListInfo info)
    {
        var bar = UiFactory.CreateRect(root, "SearchBoxStudy", new Vector2(0, BarY), new Vector2(1920, 90));
        info.SearchBoxStudy = bar.Transform;
        info.tamarindSelectText = ui.Label(bar, "BookName", "", BookLabel, BookLabelSize, 40, LobbyUi.Gold, TextAnchor.MiddleLeft);
        ui.Label(bar, "SpeedLabel", LobbyText.Get(gm, "speed"), new Vector2(StudySpeedX - 240, 0), new Vector2(220, 60), 30, LobbyUi.Soft, TextAnchor.MiddleRight).Bound("speed");
        var speeds = UiFactory.CreateRect(bar, "SpeedBox", new Vector2(StudySpeedX + 220, 0), new Vector2(560, 70));
        var group = speeds.AddBehaviour<ToggleGroup>();
        // Toggle k shows entry k + 1 of `playerSpeed`, limited to the last one: k = 0 shows entry
        // 1, and with only four entries k = 2 and k = 3 would both show entry 3.
        for (var k = 0; k < 4; k++)
            info.toggleSpeed.Add(ui.PictureToggle(speeds, "Speed" + (k + 1), SpeedText(gm, k), new Vector2(-210 + k * 140, 0), SpeedToggleSize, group, 28));
        // Replaces the `BarY` height given at creation. Both bars are made for the same place, so
        // the study bar waits here while the search bar keeps it.
        bar.Transform.AnchoredPosition = new Vector2(0, MusicListInfo.BarParkY);
    }

    /// <summary>A speed toggle's label: the note fall time of its speed step.</summary>
    public static string SpeedText(GM gm, int toggle) =>
        gm.playerSpeed[Math.Min(toggle + 1, gm.playerSpeed.Length - 1)].ToString("0.0", CultureInfo.InvariantCulture) + "s";

    static void Toggles(SceneObject root, LobbyUi ui, MusicListInfo info)
    {
        // The position is the box's centre, so half of the 1600 width is added to the left edge.
        // The layout then lines the toggles up from the left, however many there are.
        var box = UiFactory.CreateRect(root, "CategoryToggleBox", new Vector2(ToggleRowLeft + 800, ToggleRowY), new Vector2(1600, 80));
        var layout = box.AddBehaviour<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        info.categoryToggleBox = box;
        // Slot 0 makes the normal toggle and slot 1 the wide one. They come without a group, so
        // the caller has to assign one if only one toggle may be on.
        info.toggleTemplate[0] = parent => ui.PictureToggle(parent, "Toggle", " ", Vector2.Zero, ToggleSize, null, 28);
        info.toggleTemplate[1] = parent => ui.PictureToggle(parent, "ToggleWide", " ", Vector2.Zero, WideToggleSize, null, 28);
    }

    static void SubRow(SceneObject root, LobbyUi ui, MusicListInfo info)
    {
        var row = UiFactory.CreateRect(root, "StudyCategorySub", new Vector2(MusicListInfo.SubRowX[0], SubRowY), new Vector2(8 * (SubButtonSize.X + 10) + 20, 90));
        // With the pivot on the left edge, the row's x position names where it begins, and a
        // change of width extends it to the right only.
        row.Transform.Pivot = new Vector2(0, 0.5f);
        var bg = row.AddBehaviour<Image>();
        bg.Sprite = ui.Art.panel;
        // The row itself takes clicks too, so a touch on the background between the number buttons
        // reaches `SubTouch`.
        row.AddBehaviour<Button>().OnClick.AddListener(info.SubTouch);
        info.StudyCategorySub = row.Transform;
        // Fills index 0 with a tiny object far to the left, so the number buttons take indices 1
        // to 8 and the index matches the number shown.
        info.categorySubBtn.Add(UiFactory.CreateRect(row, "Title", new Vector2(-2000, 0), new Vector2(1, 1)));
        for (var k = 0; k < 8; k++)
        {
            // A copy for the lambda: the loop variable is shared by all passes, so every button
            // would otherwise report 8. The handler gets the number counted from 0, one less than
            // the label.
            var no = k;
            // Counted from the row's centre. The row is 8 * 88 + 20 = 724 wide, so the first
            // button is at -362 + 10 + 39 = -313 and the last at -313 + 7 * 88 = 303.
            var x = -(8 * (SubButtonSize.X + 10) + 20) / 2f + 10 + SubButtonSize.X / 2 + k * (SubButtonSize.X + 10);
            info.categorySubBtn.Add(ui.Button(row, "Sub" + (k + 1), (k + 1).ToString(CultureInfo.InvariantCulture), new Vector2(x, 0), SubButtonSize,
                () => info.BtnStudySub(no), 34).Object);
        }
        row.SetActive(false);
    }

    static MusicListScroll Strip(SceneObject root, LobbyUi ui)
    {
        var view = UiFactory.CreateScrollView(root, "MusicListScroll", LobbyLayout.Strip, StripSize, vertical: false);
        view.Object.GetBehaviour<Image>()!.Color = new Color(0, 0, 0, 0.18f);
        view.ScrollSensitivity = 160;
        var content = view.Content!;
        // Anchored and pivoted at the left middle with no width yet, so the strip begins at the
        // view's left edge and grows to the right once a width is set.
        content.SetRect(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, MusicListScroll.contentHight));
        var scroll = view.Object.AddBehaviour<MusicListScroll>();
        scroll.scrollView = view;
        scroll.scrollContent = content;
        // The scroller gets the widths as numbers, apart from the factories below. They must be
        // the sizes `LobbyItemBuilder` uses, or cards would overlap or leave gaps.
        scroll.musicItemWidth = MusicItemSize.X;
        scroll.studyItemWidth = StudyItemSize.X;
        scroll.rectMusicItem = parent => LobbyItemBuilder.MusicCard(parent, ui);
        scroll.rectMusicStudyItem = parent => LobbyItemBuilder.StudyCard(parent, ui);
        // Both cursors are children of the view, not of its content, so scrolling does not carry
        // them along; their position has to be updated when the strip moves.
        scroll.selectBox = Cursor(view.Object, ui, "SelectBox", MusicItemSize);
        scroll.selectBoxPractice = Cursor(view.Object, ui, "SelectBoxPractice", StudyItemSize);
        return scroll;
    }

    static Transform Cursor(SceneObject parent, LobbyUi ui, string name, Vector2 itemSize)
    {
        // Adds 14 on each side, so the frame shows around the card. It takes no raycasts, or it
        // would swallow the clicks meant for the selected card.
        var frame = UiFactory.CreateImage(parent, name, MusicListScroll.ParkedCursor, itemSize + new Vector2(28, 28), ui.Art.button, LobbyUi.Gold);
        frame.RaycastTarget = false;
        return frame.Transform;
    }

    static void StartPanel(SceneObject root, LobbyUi ui, GM gm)
    {
        var panel = UiFactory.CreateStretched(root, "MusicStart");
        var start = panel.AddBehaviour<MusicStart>();
        start.rectMusicStart = panel.Transform;
        var button = ui.Button(panel, "StartButton", "", StartButton, StartButtonSize, start.MusicStartFinish);
        start.imgStartButton = button.Object.GetBehaviour<Image>();
        start.fallbackSprite = ui.Art.button;
        start.txtStartButton = ui.Label(button.Object, "StartLabel", "", Vector2.Zero, StartButtonSize, 40);
        // Looks up the lobby manager at the click, not at build time; without one the button does
        // nothing.
        ui.Button(panel, "BackButton", LobbyText.Get(gm, "back"), BackButton, BackButtonSize, () => LM.For(panel.Host)?.BackKey(), 32).Bound("back");
        panel.Transform.AnchoredPosition = MusicStart.v2ParkPos;
    }
}
