/*
 * Turns the list mode and the player's choices into the list of songs on show. MusicListMode
 * clears the old toggles, makes those the mode needs and switches one on; that leads through
 * ToggleChanged to a sorted category or to OpenBook, and BtnStudySub narrows a piano book to one
 * sub-book. Each route first stores its songs in Lm.categoryMusicInfo and then calls Build, which
 * reads their count from there. Sort direction and category are remembered in the loading overlay,
 * when there is one. Init has to run before MusicListMode, as it records the search bar's home
 * height.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The music-list panel: for the chosen list mode it picks the songs (a category, the favourites, a search, a
/// lesson book or the lessons), orders them, writes them into <see cref="LM.categoryMusicInfo"/> and has the list
/// view build its items.
/// </summary>
public sealed class MusicListInfo : Behaviour
{
    /// <summary>
    /// Parked place beside the screen; IsShown compares the position with zero, so the panel counts
    /// as shown only when exactly there.
    /// </summary>
    public static readonly Vector2 v2MusicListPos = new(4000, 0);
    public const float BarParkY = 1700;
    /// <summary>x of the sub-book row for each piano book toggle.</summary>
    public static readonly float[] SubRowX = { -660, -360, -92, 174 };

    public Transform? rectMusicListInfo;
    public MusicListScroll musicListScroll = null!;
    public InputField? inputFieldSearch;
    public SceneObject? categoryToggleBox;
    /// <summary>[0] the normal toggle, [1] the wide one; each makes a toggle under the given parent.</summary>
    public Func<SceneObject, Toggle>?[] toggleTemplate = new Func<SceneObject, Toggle>?[2];
    public Transform? SearchBoxArcade;
    public Transform? SearchBoxStudy;
    public Transform? StudyCategorySub;
    public List<SceneObject> categorySubBtn = new();
    public List<Toggle> toggleSpeed = new();
    public Text? tamarindSelectText;
    public ToggleGroup? toggleGroup;
    public Dropdown? dropdownCategory;
    /// <summary>
    /// Both toggle arrays are indexed by kind: 0 and 1 are the sort directions, 2 to 5 the books or
    /// classes.
    /// </summary>
    public Sprite?[] spriteToggleBackground = new Sprite?[6];
    public Sprite?[] spriteToggleCheckmark = new Sprite?[6];
    /// <summary>
    /// Piano: books at 0 to 3, lesson at 4. Drum: the classes share 0, lesson at 1.
    /// </summary>
    public Sprite?[] spStudy = new Sprite?[5];
    public SceneObject? txtPractice;
    /// <summary>
    /// Positions here are not kinds: in the study modes kinds 2 to 5 stand at 0 to 3, while in the
    /// arcade modes 0 is easy and 1 is hard.
    /// </summary>
    public List<Toggle> categoryToggle = new();
    public Vector2 v2SearchBoxPos;
    /// <summary>
    /// Home height read from the arcade bar in Init and used for the study bar as well.
    /// </summary>
    public float searchBox_y;
    /// <summary>
    /// The book the shown list comes from. MusicItem picks the cover of a piano book by it.
    /// </summary>
    public int studyToggle;
    public Vector2 subPos;
    /// <summary>
    /// When off, ToggleChanged still replaces the song list but leaves the items alone; the other
    /// routes build regardless.
    /// </summary>
    public bool listBuildEnabled = true;
    /// <summary>Tab through the panel's controls; while one has the focus, Enter is its own.</summary>
    public PanelKeys? keys;
    /// <summary>
    /// Set while code moves the dropdown, so that DropDownCategory ignores the change.
    /// </summary>
    public bool bDropDown;
    /// <summary>
    /// The piano book last opened down to a sub-book; SubTouch goes back to it.
    /// </summary>
    public int toggleSelectNo;

    LM Lm => LM.For(Host)!;
    GM Gm => GM.For(Host);
    LoadingPopup? Popup => LoadingPopup.For(Host);

    public int GetStudyToggle => studyToggle;

    public bool IsShown => rectMusicListInfo != null && rectMusicListInfo.AnchoredPosition == Vector2.Zero;

    /// <summary>The dropdown's entries by their own names (what picks the songs), in the dropdown's order.</summary>
    public List<string> categoryEntries = new();

    /// <summary>The dropdown's chosen entry by its own name, whatever language shows it.</summary>
    public string CurrentEntry => dropdownCategory is { } d && d.Value >= 0 && d.Value < categoryEntries.Count ? categoryEntries[d.Value] : "";

    /// <summary>Shows the entries in the interface language; the choice stays.</summary>
    public void CategoryLabels()
    {
        if (dropdownCategory == null) return;
        var gm = Gm;
        // The labels are refilled in the order of categoryEntries, so the chosen index still means
        // the same entry.
        dropdownCategory.Options.Clear();
        dropdownCategory.Options.AddRange(categoryEntries.Select(e => MusicCategories.Label(gm, e)));
        dropdownCategory.RefreshShownValue();
    }

    /// <summary>
    /// Positions are read first, while the bars are still at home: MusicListMode moves them away
    /// and needs the height to bring them back.
    /// </summary>
    public void Init()
    {
        if (SearchBoxArcade != null) searchBox_y = SearchBoxArcade.AnchoredPosition.Y;
        if (StudyCategorySub != null) subPos = StudyCategorySub.AnchoredPosition;
        ToggleChange();
        var gm = Gm;
        if (dropdownCategory != null)
        {
            categoryEntries = MusicCategories.Entries(gm.app, gm.account.manager);
            CategoryLabels();
            dropdownCategory.OnValueChanged.AddListener(DropDownCategory);
        }
        var speed = Popup?.secectSpeed ?? 0;
        // A remembered speed outside the toggles changes nothing.
        if (speed >= 0 && speed < toggleSpeed.Count) toggleSpeed[speed].SetIsOnWithoutNotify(true);
    }

    /// <summary>Takes the toggle and study images from the current language pack.</summary>
    public void ToggleChange()
    {
        var gm = Gm;
        var kinds = gm.app
            ? new[] { "Difficult_e", "Difficult_h", "Tamarind", "BirchBasic", "Birch", "Cedar" }
            : new[] { "Difficult_e", "Difficult_h", "DrumClass1", "DrumClass2", "DrumClass3", "DrumClass4" };
        for (var i = 0; i < kinds.Length; i++)
        {
            spriteToggleBackground[i] = Image(gm, "List_" + kinds[i] + "_Off");
            spriteToggleCheckmark[i] = Image(gm, "List_" + kinds[i] + "_On");
        }
        // Piano and drum fill different slots, so pictures from an earlier call must not remain in
        // the unused ones.
        Array.Clear(spStudy);
        var covers = gm.app ? new[] { "Tamarind", "Birch", "Birch", "Cedar" } : new[] { "DrumClass" };
        for (var i = 0; i < covers.Length; i++) spStudy[i] = Image(gm, "StudyImage_" + covers[i]);
        spStudy[gm.app ? 4 : 1] = Image(gm, "StudyImage_Lesson");
    }

    /// <summary>
    /// A missing picture gives null, which lets toggles and cards fall back to text or a plain
    /// colour.
    /// </summary>
    static Sprite? Image(GM gm, string name) => gm.languageImage.TryGetValue(name, out var s) ? s : null;

    /// <summary>Builds the panel for <see cref="GM.musicListMode"/>.</summary>
    public void MusicListMode()
    {
        var gm = Gm;
        // Must come before new toggles are made, since the code below addresses them by position
        // from 0.
        categoryItemDelete();
        MusicListForm(true);
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Arcade or GM.MusicListMode.Practice:
                CreateToggle(0, wide: false);
                CreateToggle(1, wide: false);
                ShowBar(SearchBoxArcade, SearchBoxStudy);
                // The remembered sort direction, easy (0) when there is no overlay.
                var no = Math.Clamp(Popup?.toggleNo ?? 0, 0, 1);
                // Switching it on builds the list; when it was on already, build it here.
                if (categoryToggle[no].IsOn) ToggleChanged();
                else categoryToggle[no].IsOn = true;
                break;
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice:
                // The first piano book is the one that asks for the wide template.
                for (var k = 2; k <= 5; k++) CreateToggle(k, wide: gm.app && k == 2);
                ShowBar(SearchBoxStudy, SearchBoxArcade);
                SubRowShown(false);
                if (gm.app)
                {
                    var (toggle, sub) = LessonBooks.PianoBookOf(gm.studyMode);
                    SwitchOn(toggle);
                    // Needs the book's toggle on, because it finds the book that way. Switching it
                    // on has just opened the sub-book row; this call picks the songs, hides the
                    // row and builds.
                    BtnStudySub(sub);
                }
                else SwitchOn(Math.Clamp((int)gm.studyMode - (int)GM.StudyMode.DRUMCLASS1, 0, 3));
                StudyLastReminder();
                break;
            case GM.MusicListMode.Lesson:
                Park(SearchBoxArcade);
                Park(SearchBoxStudy);
                // Lessons have no toggles or search bar, so the songs are set and built directly.
                Lm.categoryMusicInfo = gm.app ? Lm.musicInfoPianoLesson : Lm.musicInfoDrumLesson;
                gm.studyMode = gm.app ? GM.StudyMode.PIANOLESSON : GM.StudyMode.DRUMLESSON;
                Build();
                break;
        }
        txtPractice?.SetActive(gm.musicListMode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice);
    }

    /// <summary>
    /// Setting a toggle that is already on raises no change, so the rebuild is called by hand in
    /// that case.
    /// </summary>
    void SwitchOn(int toggle)
    {
        var t = categoryToggle[toggle];
        if (t.IsOn) ToggleChanged();
        else t.IsOn = true;
    }

    void StudyLastReminder()
    {
        var popup = Popup;
        if (popup == null || !popup.studyList) return;
        // Cleared before the message, so the reminder comes once for each time the flag is set.
        popup.studyList = false;
        var prefs = Host.GetService<Engine.Prefs.IPreferences>();
        var last = prefs.GetString(PrefKeys.StudyLast);
        if (last.Length > 0) Lm.msgPopup.LobbyMsgPopupOpen(LanguageTexts.Get(Gm, "lastPractised", "마지막으로 연습한 곡입니다.") + " \n" + last, true, null, false, null);
    }

    /// <summary>
    /// Brings one bar to its home place and parks the other, so the two do not overlap.
    /// </summary>
    void ShowBar(Transform? shown, Transform? parked)
    {
        if (shown != null)
        {
            v2SearchBoxPos = new Vector2(0, searchBox_y);
            shown.AnchoredPosition = v2SearchBoxPos;
        }
        Park(parked);
    }

    static void Park(Transform? bar)
    {
        if (bar != null) bar.AnchoredPosition = new Vector2(0, BarParkY);
    }

    void CreateToggle(int kind, bool wide)
    {
        // Without a wide template the normal one is used; with neither, no toggle is made and
        // later positions in categoryToggle would shift.
        var template = toggleTemplate[wide ? 1 : 0] ?? toggleTemplate[0];
        if (template == null || categoryToggleBox == null) return;
        var toggle = template(categoryToggleBox);
        toggle.Group = toggleGroup;
        var item = toggle.Object.GetBehaviour<MusicItemToggle>() ?? toggle.Object.AddBehaviour<MusicItemToggle>();
        item.Init(kind, this);
        categoryToggle.Add(toggle);
    }

    /// <summary>true: shows the panel (state MUSICLIST); false: parks it.</summary>
    public void MusicListForm(bool musicList)
    {
        if (!musicList)
        {
            Park();
            return;
        }
        Gm.lobbyState = GM.LobbyState.MUSICLIST;
        Lm.ActivePanel();
        Lm.musicStart.MusicStartForm(true);
        if (rectMusicListInfo != null) rectMusicListInfo.AnchoredPosition = Vector2.Zero;
        SubRowShown(false);
    }

    public void Park()
    {
        if (rectMusicListInfo != null) rectMusicListInfo.AnchoredPosition = v2MusicListPos;
    }

    void SubRowShown(bool shown) => StudyCategorySub?.Object.SetActive(shown);

    public bool SubRowOpen => StudyCategorySub?.Object.ActiveSelf == true;

    public void categoryItemDelete()
    {
        foreach (var t in categoryToggle)
        {
            // Taken out of the group first, so a toggle being destroyed no longer takes part in
            // the group's choice.
            t.Group = null;
            t.Object.Destroy();
        }
        categoryToggle.Clear();
        if (categoryToggleBox == null) return;
        // ToArray takes a snapshot, so destroying children cannot disturb the loop.
        foreach (var c in categoryToggleBox.Children.ToArray()) c.Destroy();
    }

    /// <summary>Rebuilds the list after one of the created toggles was switched on.</summary>
    public void ToggleChanged()
    {
        var gm = Gm;
        if (dropdownCategory != null)
        {
            bDropDown = true;
            // The search text and the dropdown go back to the remembered category, so what they
            // show matches the list made below.
            dropdownCategory.SetValueWithoutNotify(Popup?.categoryNo ?? 0);
            bDropDown = false;
        }
        inputFieldSearch?.SetTextWithoutNotify("");
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice:
                var on = categoryToggle.FindIndex(t => t.IsOn);
                // No toggle on gives -1 and leaves the list as it is.
                if (on >= 0) OpenBook(on);
                return;
            case GM.MusicListMode.Arcade or GM.MusicListMode.Practice:
                break;
            default:
                return;
        }
        Lm.categoryMusicInfo = CategoryList();
        if (Lm.categoryMusicInfo.Count == 0)
        {
            NothingFound(null);
            return;
        }
        if (listBuildEnabled) Build();
    }

    /// <summary>The songs of the dropdown's entry, sorted.</summary>
    List<MusicInfo> CategoryList()
    {
        var gm = Gm;
        var entry = CurrentEntry;
        // Favourites are copied into a new list because SortList reorders in place.
        var list = entry == MusicCategories.Favorites
            ? new List<MusicInfo>(Favourites())
            : MusicCategories.Select(gm.listMusicInfo, entry, gm.app);
        SortList(list);
        return list;
    }

    IReadOnlyList<MusicInfo> Favourites() => LobbyNet.FavoritesMusic(Host);

    void SortList(List<MusicInfo> list)
    {
        // Reads the two arcade toggles by position. Sort returns the direction it used; a negative
        // result leaves the remembered one alone.
        var easy = categoryToggle.Count > 0 && categoryToggle[0].IsOn;
        var hard = categoryToggle.Count > 1 && categoryToggle[1].IsOn;
        var decided = MusicCategories.Sort(list, easy, hard);
        if (decided >= 0 && Popup is { } popup) popup.toggleNo = decided;
    }

    /// <summary>
    /// The action given runs from the popup's answer; null means the message just closes.
    /// </summary>
    void NothingFound(Action? then) =>
        Lm.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(Gm, "musicListSearch"), true, then, false, null);

    public void DropDownCategory(int no)
    {
        if (bDropDown) return;
        if (Popup is { } popup) popup.categoryNo = no;
        inputFieldSearch?.SetTextWithoutNotify("");
        Lm.categoryMusicInfo = CategoryList();
        if (Lm.categoryMusicInfo.Count == 0) NothingFound(null);
        // Built for an empty result too, so the view is told there are 0 songs.
        Build();
    }

    /// <summary>Sets the dropdown to its first entry without its change handler.</summary>
    public void DropDownBoxReset()
    {
        if (dropdownCategory == null) return;
        bDropDown = true;
        dropdownCategory.SetValueWithoutNotify(0);
        bDropDown = false;
    }

    public void BtnFavorites()
    {
        if (dropdownCategory == null) return;
        var at = categoryEntries.IndexOf(MusicCategories.Favorites);
        if (at < 0) return;
        // Giving the dropdown the value it already has would raise no change, so the handler is
        // called directly.
        if (dropdownCategory.Value == at) DropDownCategory(at);
        else dropdownCategory.Value = at;
    }

    public void BtnMusicListSearchArcade()
    {
        var gm = Gm;
        var text = (inputFieldSearch?.Text ?? "").Trim();
        if (text.Length == 0) return;
        // A search stays within the favourites while that entry is chosen; with another entry it
        // covers the whole catalogue, not just the category.
        var inFavourites = CurrentEntry == MusicCategories.Favorites;
        var found = inFavourites
            ? MusicCategories.Search(Favourites(), text, fromCatalogue: false, gm.app)
            : MusicCategories.Search(gm.listMusicInfo, text, fromCatalogue: true, gm.app);
        SortList(found);
        inputFieldSearch?.SetTextWithoutNotify("");
        Host.Log.Info($"search '{text}': {found.Count} songs");
        if (found.Count == 0)
        {
            // The shown list has not been replaced yet; closing the message rebuilds the
            // remembered category.
            NothingFound(ToggleChanged);
            return;
        }
        Lm.categoryMusicInfo = found;
        Build();
    }

    /// <summary>Opens book toggle <paramref name="t"/>: the sub-book row (piano) or the class list (drum).</summary>
    void OpenBook(int t)
    {
        var gm = Gm;
        if (gm.app)
        {
            // On the piano this only opens the row under the book; the shown songs stay until a
            // sub-book is picked.
            if (StudyCategorySub == null) return;
            SubRowShown(true);
            StudyCategorySub.AnchoredPosition = new Vector2(SubRowX[Math.Clamp(t, 0, 3)], subPos.Y);
            // Bounds holds one entry more than there are sub-books. With 5 bounds there are 4, so
            // buttons 1 to 4 are shown and later ones hidden; button 0 is not touched.
            var subs = LessonBooks.PianoBooks[Math.Clamp(t, 0, 3)].Bounds.Length - 1;
            for (var i = 1; i < categorySubBtn.Count; i++) categorySubBtn[i].SetActive(i <= subs);
            return;
        }
        studyToggle = t;
        Lm.categoryMusicInfo = Lm.DrumClass(t);
        // The class modes follow each other, so toggle 2 gives DRUMCLASS1 + 2.
        gm.studyMode = GM.StudyMode.DRUMCLASS1 + t;
        if (tamarindSelectText != null) tamarindSelectText.Value = LessonBooks.DrumClassNames[Math.Clamp(t, 0, 3)];
        Build();
    }

    /// <summary>Sub-book <paramref name="no"/> (0-based) of the book whose toggle is on.</summary>
    public void BtnStudySub(int no)
    {
        var t = categoryToggle.FindIndex(x => x.IsOn);
        if (t >= 0 && Gm.app)
        {
            var gm = Gm;
            var (bounds, first, key) = LessonBooks.PianoBooks[Math.Clamp(t, 0, 3)];
            studyToggle = t;
            toggleSelectNo = t;
            Lm.categoryMusicInfo = LessonBooks.SubBook(Lm.PianoBook(t), bounds, no);
            // The sub-books' modes follow the book's first one: no = 1 gives first + 1, while the
            // label counts from 1 and reads 2.
            gm.studyMode = first + no;
            if (tamarindSelectText != null)
                tamarindSelectText.Value = LobbyText.Get(gm, key) + " " + (no + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            SubRowShown(false);
        }
        // Also runs on the drum or with no book on, and then builds the list as it stands.
        Build();
    }

    /// <summary>A tap beside the sub-book buttons: the book of the shown list is selected again.</summary>
    public void SubTouch()
    {
        // Covers the case where another book's row was opened but no sub-book chosen: the toggles
        // return to the book whose songs are still shown, without a rebuild.
        if (toggleSelectNo >= 0 && toggleSelectNo < categoryToggle.Count)
        {
            // Selecting it again must not reopen the row.
            categoryToggle[toggleSelectNo].SetIsOnWithoutNotify(true);
            toggleGroup?.EnsureValidState();
            foreach (var other in categoryToggle)
                if (other != categoryToggle[toggleSelectNo]) other.SetIsOnWithoutNotify(false);
        }
        SubRowShown(false);
    }

    /// <summary>1 + the first speed toggle that is on, or 1.</summary>
    public int SpeedSelect()
    {
        var on = toggleSpeed.FindIndex(t => t.IsOn);
        return on < 0 ? 1 : on + 1;
    }

    /// <summary>
    /// The count is taken at the call, so the song list has to be in place before this runs.
    /// </summary>
    void Build() => StartTask(musicListScroll.MusicItemCreateStart(Lm.categoryMusicInfo.Count));
}
