/*
 * Drives the lobby's music list through simulated clicks, keys, drags and wheel turns on a
 * headless engine, then reads back the ids shown, the cursor, the popups and the saved modes. A
 * test builds its own LobbyFixture, usually enters a mode with OpenMode, acts through the fixture
 * and asserts on f.Lm (the lobby) and f.Gm (the game state). PickCategory and Search wrap the two
 * multi-step gestures, and Number turns a song id into an integer for range checks. Cards are
 * built in frames after the click that asks for them, so tests that look at cards run a few frames
 * first.
 */
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>The music list driven through the lobby's UI: categories, sort, search, books, classes and lessons.</summary>
public sealed class MusicListTests
{
    /// <summary>
    /// Opens the dropdown first, since its entries are clicked by object name, which is "Item "
    /// plus the position in Options: the third entry is "Item 2". The entry must be in this
    /// player's options, or IndexOf gives -1 and the name becomes "Item -1". The two frames at the
    /// end let the new list be built.
    /// </summary>
    static void PickCategory(LobbyFixture f, string entry)
    {
        var dropdown = f.Lm.musicListInfo.dropdownCategory!;
        f.Click(dropdown.Object);
        f.Click("Item " + dropdown.Options.IndexOf(entry));
        f.Headless.RunFrames(2);
    }

    [Theory]
    // easy first: by difficulty, equal difficulties in catalogue order; hidden songs never
    [InlineData("Hot Song", false, "P0003,P0001")]
    [InlineData("New Song", false, "P0002,P0005")]
    [InlineData("POP", false, "P0002,P0003,P0010")]
    [InlineData("K-POP", false, "P0001")]
    [InlineData("Animaition", false, "P0004")]
    [InlineData("Kid Song", false, "P0005")]
    [InlineData("Classic", false, "P0006")]
    [InlineData("Piano Song", false, "P0007")]
    [InlineData("My songs", false, "U0A1B2C3D4E5F")]
    [InlineData("GameManager", true, "P0008")]
    public void Each_category_lists_its_songs_easy_first(string entry, bool manager, string ids)
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, manager: manager);
        f.OpenMode(0);
        PickCategory(f, entry);
        Assert.Equal(ids.Split(','), f.Shown);
        // The scroll's itemCount covers the whole list, including songs that have no card because
        // they are out of view.
        Assert.Equal(f.Shown.Count, f.Lm.musicListScroll.itemCount);
    }

    [Fact]
    public void Hard_first_reverses_the_order_and_is_remembered()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(0);
        PickCategory(f, "POP");
        // Toggle 1 is hard first and toggle 0 easy first. The expected ids are the POP row of the
        // theory above read backwards.
        f.Click(f.Lm.musicListInfo.categoryToggle[1].Object);
        Assert.Equal(new[] { "P0010", "P0003", "P0002" }, f.Shown);
        // The choice is kept as toggleNo on the engine's LoadingPopup, not on the list itself.
        Assert.Equal(1, LoadingPopup.For(f.Engine)!.toggleNo);
    }

    [Fact]
    public void Only_a_manager_sees_the_manager_category_and_nobody_a_hidden_song()
    {
        using var player = new LobbyFixture(LobbyCatalogue.Piano);
        using var manager = new LobbyFixture(LobbyCatalogue.Piano, manager: true);
        player.OpenMode(0);
        manager.OpenMode(0);
        Assert.DoesNotContain(MusicCategories.GameManager, player.Lm.musicListInfo.dropdownCategory!.Options);
        Assert.Contains(MusicCategories.GameManager, manager.Lm.musicListInfo.dropdownCategory!.Options);
        // Favorites is skipped, so this walk proves the rule for the other categories, GameManager
        // included.
        foreach (var f in new[] { player, manager })
            foreach (var entry in f.Lm.musicListInfo.dropdownCategory!.Options.Where(e => e != MusicCategories.Favorites))
            {
                PickCategory(f, entry);
                Assert.DoesNotContain("P0009", f.Shown);
            }
    }

    [Fact]
    public void A_drum_list_has_no_piano_categories()
    {
        using var f = new LobbyFixture(Array.Empty<MusicInfo>(), piano: false);
        f.OpenMode(0);
        // The order counts as well as the names: Classic and Piano Song, which a piano player can
        // pick, are absent, and the rest keep their places.
        Assert.Equal(new[] { "Hot Song", "New Song", "POP", "K-POP", "Animaition", "Kid Song", "My songs", "Favorites" },
            f.Lm.musicListInfo.dropdownCategory!.Options);
        // An empty category says so.
        Assert.True(f.Lm.msgPopup.IsOpen);
        Assert.Equal("musicListSearch", f.Lm.msgPopup.textMsg!.Value);
    }

    /// <summary>
    /// The click on the field gives it the focus; without it the typed text would have nowhere to
    /// go. The search runs on the button, and the two frames let the result list be built.
    /// </summary>
    static void Search(LobbyFixture f, string text)
    {
        f.Click(f.Lm.musicListInfo.inputFieldSearch!.Object);
        f.Headless.Type(text);
        f.Click("SearchButton");
        f.Headless.RunFrames(2);
    }

    /// <summary>
    /// The padded "  NEON " shows that blanks around the text are dropped before matching, and the
    /// last two rows that Japanese text matches too. The manager row expects the same ids as the
    /// player's, so being a manager does not widen a search.
    /// </summary>
    [Theory]
    [InlineData("pop", false, "P0002,P0001")] // K-Pop in a title and Popo as an artist; hidden and manager songs never
    [InlineData("pop", true, "P0002,P0001")]
    [InlineData("  NEON ", false, "P0003")]
    [InlineData("桜", false, "P0004")]
    [InlineData("ミラ", false, "P0004")]
    public void Search_matches_title_or_artist_ignoring_case(string text, bool manager, string ids)
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, manager: manager);
        f.OpenMode(0);
        Search(f, text);
        Assert.Equal(ids.Split(','), f.Shown);
        // A search empties its field, so the next one starts from nothing.
        Assert.Equal("", f.Lm.musicListInfo.inputFieldSearch!.Text);
    }

    [Fact]
    public void A_search_without_match_says_so_and_its_OK_brings_the_category_back()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(0);
        PickCategory(f, "Kid Song");
        Search(f, "Hidden");
        Assert.True(f.Lm.msgPopup.IsOpen);
        // The category's list already stands behind the open message, and OK leaves it as it is.
        Assert.Equal(new[] { "P0005" }, f.Shown);
        f.Click(f.Lm.msgPopup.objOk!);
        Assert.False(f.Lm.msgPopup.IsOpen);
        Assert.Equal(new[] { "P0005" }, f.Shown);
    }

    /// <summary>
    /// Drops the one-letter prefix, so "P9300" gives 9300. It suits the study ids, which are digits
    /// after the prefix; an id such as U0A1B2C3D4E5F would make int.Parse throw.
    /// </summary>
    static int Number(MusicInfo s) => int.Parse(s.musicID[1..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ids run on without gaps inside a book, so a first id follows from the first song's number:
    /// Tamarind song 1 is 9300, so song 95 is 9300 + 94 = 9394, and 25 songs end at 9418, which is
    /// song 119. The first two books number their cards from 1 again in the parts tested here,
    /// while Birch and Cedar keep the song's number in the book.
    /// </summary>
    [Theory]
    // book toggle, sub-book button, first id number, count, first card title
    [InlineData(0, 0, 9300, 27, "1")]
    [InlineData(0, 3, 9394, 25, "1")] // Tamarind 4: songs 95 … 119
    [InlineData(0, 7, 9492, 20, "1")]
    [InlineData(1, 2, 9049, 24, "1")] // Birch basic 3: 49 … 72
    [InlineData(2, 4, 9161, 21, "89")] // Birch 5: 89 … 109, shown by their numbers
    [InlineData(3, 2, 9260, 40, "61")] // Cedar 3: 61 … 100
    public void Book_and_sub_book_boundaries(int book, int sub, int firstId, int count, string firstTitle)
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(2);
        Assert.Equal(27, f.Shown.Count); // a study mode opens the first book's first part
        var info = f.Lm.musicListInfo;
        // The list opens with book 0 already selected, so the test goes to book 1 and back to have
        // a click switch book 0 on and open its row of sub-books.
        if (book != 0) f.Click(info.categoryToggle[book].Object);
        else
        {
            f.Click(info.categoryToggle[1].Object);
            f.Click(info.categoryToggle[0].Object);
        }
        Assert.True(info.SubRowOpen);
        // Button 0 of the row is not one of the parts, hence Skip(1) here and sub + 1 in the click
        // below. Bounds holds the fences between parts, one more than there are parts: three parts
        // need four bounds.
        var buttons = info.categorySubBtn.Skip(1).Count(b => b.ActiveSelf);
        Assert.Equal(LessonBooks.PianoBooks[book].Bounds.Length - 1, buttons);
        f.Click(info.categorySubBtn[sub + 1]);
        Assert.False(info.SubRowOpen);
        Assert.Equal(count, f.Lm.categoryMusicInfo.Count);
        Assert.Equal(Enumerable.Range(firstId, count), f.Lm.categoryMusicInfo.Select(Number));
        // The study modes of a book's parts are consecutive, so First plus the part's index names
        // the mode: book 3 with sub 2 is CEDAR3.
        Assert.Equal(LessonBooks.PianoBooks[book].First + sub, f.Gm.studyMode);
        // categoryMusicInfo is filled by the click itself, but the cards come later, so ItemAt(0)
        // is read after two more frames.
        f.Headless.RunFrames(2);
        Assert.Equal(firstTitle, f.Lm.musicListScroll.ItemAt(0)!.txtTitle!.Value);
    }

    [Fact]
    public void A_tap_beside_the_sub_books_keeps_the_list_and_reselects_its_book()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(3);
        var info = f.Lm.musicListInfo;
        var before = f.Shown;
        // Clicking a book opens its row of parts; the list must not change until a part is picked.
        f.Click(info.categoryToggle[3].Object);
        Assert.True(info.SubRowOpen);
        // Beside the three buttons of this book, on the row itself.
        var row = info.StudyCategorySub!.RootRect;
        // The point lies 40 canvas units inside the row's right edge, past the last button but
        // still on the row, so the row receives the tap as a cancel.
        f.Headless.ClickCanvas(new System.Numerics.Vector2(row.XMax - 40, row.Center.Y));
        Assert.False(info.SubRowOpen);
        // Cancelling puts the toggles back to the book whose songs are still listed, which is book
        // 0, the one a study mode opens with.
        Assert.True(info.categoryToggle[0].IsOn);
        Assert.False(info.categoryToggle[3].IsOn);
        Assert.Equal(before, f.Shown);
    }

    [Fact]
    public void Drum_classes_list_whole_classes()
    {
        using var f = new LobbyFixture(Array.Empty<MusicInfo>(), piano: false);
        f.OpenMode(2);
        Assert.Equal(Enumerable.Range(9300, 20).Select(n => "D" + n), f.Shown);
        // A drum class has no parts to choose from: the toggle alone changes the list and the
        // study mode. Toggle 3 is the fourth class, ids D9360 to D9367.
        f.Click(f.Lm.musicListInfo.categoryToggle[3].Object);
        Assert.Equal(Enumerable.Range(9360, 8).Select(n => "D" + n), f.Shown);
        Assert.Equal(GM.StudyMode.DRUMCLASS4, f.Gm.studyMode);
        Assert.Equal("Drum Class 4", f.Lm.musicListInfo.tamarindSelectText!.Value);
    }

    /// <summary>
    /// Several languages can share a set of lessons: 2 and 3 both give LC, and 1 and 8 both give
    /// LE.
    /// </summary>
    [Theory]
    [InlineData(0, "LK")]
    [InlineData(1, "LE")]
    [InlineData(2, "LC")]
    [InlineData(3, "LC")]
    [InlineData(4, "LJ")]
    [InlineData(8, "LE")]
    public void Lesson_ids_follow_the_language(int language, string prefix)
    {
        // The catalogue is empty on purpose: the hundred lessons still appear, so their ids do not
        // come from it. Language and release limit are set in setUp, before the list is opened.
        using var f = new LobbyFixture(Array.Empty<MusicInfo>(), setUp: gm =>
        {
            gm.language = language;
            gm.lessonAvailableNo = 5;
        });
        f.OpenMode(4);
        // Numbers are padded to three digits, so language 0 runs from LK001 to LK100.
        Assert.Equal(Enumerable.Range(1, 100).Select(n => prefix + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture)), f.Shown);
        Assert.Equal(GM.StudyMode.PIANOLESSON, f.Gm.studyMode);
        // Positions 0 … lessonAvailableNo are released.
        Assert.True(f.Lm.GetPlayable(5));
        // The limit is a position counted from 0 and is itself included: with 5, six lessons are
        // open, and position 6, the seventh lesson, is the first one locked. The lock icons below
        // must agree with GetPlayable.
        Assert.False(f.Lm.GetPlayable(6));
        Assert.False(f.Lm.musicListScroll.ItemAt(5)!.lockIcon!.ActiveSelf);
        Assert.True(f.Lm.musicListScroll.ItemAt(6)!.lockIcon!.ActiveSelf);
    }

    [Fact]
    public void A_song_being_made_is_locked_for_a_player_but_not_for_a_manager()
    {
        using var player = new LobbyFixture(LobbyCatalogue.Piano);
        using var manager = new LobbyFixture(LobbyCatalogue.Piano, manager: true);
        foreach (var f in new[] { player, manager })
        {
            f.OpenMode(0);
            PickCategory(f, "Piano Song");
        }
        // Position 0 is P0007, the single song in this category, so both fixtures ask about the
        // same song and differ in the manager flag alone.
        Assert.False(player.Lm.GetPlayable(0));
        Assert.True(manager.Lm.GetPlayable(0));
    }

    /// <summary>
    /// The lowest difficulty present gets one star and the highest five, so 20 and 63 are the ends
    /// of the first row. When all songs are equally hard there is no range to spread, and the cards
    /// show the middle, three stars.
    /// </summary>
    [Theory]
    // the catalogue's difficulties (shown easy first), the stars each card lights
    [InlineData("20,31,42,52,63", "1,2,3,4,5")] // a wide scale is spread over the five stars
    [InlineData("40,40", "3,3")]
    [InlineData("1,3,5", "1,3,5")] // a scale of five is shown as it is
    public void Cards_spread_the_catalogues_difficulty_range_over_five_stars(string difficulties, string stars)
    {
        // cat2: 0 puts the songs into the category the list opens with, so no category has to be
        // picked. Difficulties are parsed as bytes, so a new row must stay within 0 to 255 and in
        // rising order, to match the easy-first cards.
        var songs = difficulties.Split(',').Select((d, i) => LobbyCatalogue.Song("P" + (i + 1).ToString("0000"), "Song " + i, "A", 1, cat2: 0, difficulty: byte.Parse(d))).ToArray();
        using var f = new LobbyFixture(songs);
        f.OpenMode(0);
        var scroll = f.Lm.musicListScroll;
        // A star counts as lit when it and its parents are active. ItemAt needs the card to exist,
        // which holds for lists this short; a longer row would reach positions out of view.
        var lit = Enumerable.Range(0, songs.Length).Select(no => scroll.ItemAt(no)!.imgDifficulty.Count(i => i!.Object.ActiveInHierarchy));
        Assert.Equal(stars, string.Join(",", lit));
    }

    [Fact]
    public void Arrow_keys_move_the_cursor_and_scroll_a_long_list()
    {
        var songs = Enumerable.Range(1, 60).Select(i => LobbyCatalogue.Song("P" + i.ToString("0000"), "Song " + i, "A", 1, cat2: 0)).ToArray();
        using var f = new LobbyFixture(songs);
        f.OpenMode(0);
        var scroll = f.Lm.musicListScroll;
        Assert.Equal(0, scroll.i_page);
        for (var i = 0; i < 20; i++) f.Press(Key.Right);
        Assert.Equal(20, scroll.i_page);
        // A card exists just while it is near the view, so finding one at 20 proves that the strip
        // followed the cursor.
        Assert.NotNull(scroll.ItemAt(20));
        // PageDown moves the cursor by five, from 20 to 25.
        f.Press(Key.PageDown);
        Assert.Equal(25, scroll.i_page);
        f.Press(Key.Left);
        Assert.Equal(24, scroll.i_page);

        // A key pressed while the list is being built (the frame after the click that asked for it, here the other
        // order) moves the cursor once it stands.
        var item = f.Engine.Screen.CanvasToPixels(f.Lm.musicListInfo.categoryToggle[1].Transform.RootRect.Center);
        // The click is made by hand, one frame for the press and one for the release, to stop
        // exactly where the list is still being built; the assertion on building guards that
        // timing.
        f.Headless.MouseDown(item);
        f.Headless.Frame();
        f.Headless.MouseUp(item);
        f.Headless.Frame();
        Assert.True(scroll.building);
        f.Press(Key.Right);
        Assert.False(scroll.building);
        // The rebuilt list starts with its cursor at 0 and the waiting key then moves it to 1. A
        // key applied to the old list would have been lost in the rebuild or left the cursor near
        // 25.
        Assert.Equal(1, scroll.i_page);
        // Only the cards in view exist.
        Assert.True(scroll.musicItem.Count < 12, $"{scroll.musicItem.Count} cards");
    }

    [Fact]
    public void Tab_reaches_the_bars_controls_and_the_side_keys_give_the_list_back()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(0);
        var info = f.Lm.musicListInfo;
        var hard = info.categoryToggle[1];
        var events = f.Engine.GetSystem<QVPlay.Engine.Ui.EventSystem>();
        // The limit of 20 presses ends the loop if Tab never reaches the toggle, so the test fails
        // at the next assertion instead of hanging.
        for (var i = 0; i < 20 && events.Selected != hard.Object; i++) f.Headless.PressKey(Key.Tab);
        Assert.Same(hard.Object, events.Selected);
        // Enter presses the focused toggle, not the song under the cursor.
        f.Press(Key.Enter);
        Assert.True(hard.IsOn);
        Assert.False(f.Lm.musicChoice.IsOpen);
        Assert.Equal(1, LoadingPopup.For(f.Engine)!.toggleNo);
        // The toggle asked for a new order, so the list is given time to be built before the
        // cursor is moved.
        f.Headless.RunFrames(2);
        f.Press(Key.Right);
        // One press of Right does both: it takes the focus off the bar and moves the cursor from 0
        // to 1.
        Assert.False(info.keys!.HasFocus);
        Assert.Equal(1, f.Lm.musicListScroll.i_page);
    }

    [Fact]
    public void Back_key_goes_to_the_menu_and_on_the_menu_asks_before_quitting()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(1);
        Assert.Equal(GM.MusicListMode.Practice, f.Gm.musicListMode);
        Assert.True(f.Lm.musicListInfo.txtPractice!.ActiveSelf);
        f.Press(Key.Escape);
        Assert.Equal(GM.LobbyState.MENU, f.Gm.lobbyState);
        Assert.True(f.Lm.menu.IsShown);
        // The menu comes back on the page of the mode just left: mode 1 was opened, so page 1.
        Assert.Equal(1, f.Lm.menu.Page);
        f.Press(Key.Escape);
        Assert.True(f.Lm.msgPopup.IsOpen);
        Assert.Equal("msgQuit", f.Lm.msgPopup.textMsg!.Value);
        // Escape on the question is its No.
        f.Press(Key.Escape);
        Assert.False(f.Lm.msgPopup.IsOpen);
        Assert.True(f.Lm.menu.IsShown);
        Assert.False(f.Engine.QuitRequested);
        // Asks again after the refusal, this time to answer OK; QuitRequested must turn true by
        // that answer and not by the question.
        f.Press(Key.Escape);
        f.Click(f.Lm.msgPopup.objOk!);
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void Drag_and_wheel_scroll_the_strip_and_taps_select_then_open()
    {
        var songs = Enumerable.Range(1, 60).Select(i => LobbyCatalogue.Song("P" + i.ToString("0000"), "Song " + i, "A", 1, cat2: 0)).ToArray();
        using var f = new LobbyFixture(songs);
        f.OpenMode(0);
        var scroll = f.Lm.musicListScroll;
        var content = scroll.scrollContent!;
        var strip = scroll.scrollView!.Transform.RootRect;
        var screen = f.Engine.Screen;
        // The drag runs from 200 canvas units inside the strip's right edge to 200 inside its left
        // one. Points are converted because the headless mouse takes pixels, while rectangles are
        // in canvas units.
        var from = screen.CanvasToPixels(new System.Numerics.Vector2(strip.XMax - 200, strip.Center.Y));
        var to = screen.CanvasToPixels(new System.Numerics.Vector2(strip.X + 200, strip.Center.Y));
        f.Headless.Drag(from, to, 20);
        f.Headless.RunFrames(30);
        var dragged = content.AnchoredPosition.X;
        // Content moves left as the list advances, so further along means a more negative X.
        Assert.True(dragged < -1000, $"the strip is at {dragged}");
        // The wheel acts on what lies under the pointer, so the pointer goes back over the strip
        // first.
        f.Headless.MouseMove(from);
        f.Input(i => i.QueueScroll(3));
        f.Headless.RunFrames(2);
        Assert.True(content.AnchoredPosition.X < dragged - 300, $"the wheel left the strip at {content.AnchoredPosition.X}");

        // The cards under the pointer are the ones in view: a tap selects, a second tap opens, though no cover ever
        // comes here (its host is unknown): the choice shows the default one.
        var card = scroll.musicItem.Where(m => m.Object.ActiveSelf).OrderBy(m => MathF.Abs(m.Transform.RootRect.Center.X)).First();
        f.Click(card.Object);
        // The first tap just moves the cursor to the card; the choice opens on the second, when
        // the card is already selected.
        Assert.Equal(card.no, scroll.i_page);
        Assert.False(f.Lm.musicChoice.IsOpen);
        f.Click(card.Object);
        Assert.True(f.Lm.musicChoice.IsOpen);
        Assert.Equal(card.no, f.Lm.musicChoice.musicNo);
        Assert.Same(f.Gm.albumCover[MusicListScroll.DefaultCover], f.Lm.musicChoice.musicChoiceInfo.albumCover!.Sprite);
    }

    [Fact]
    public void Covers_that_cannot_be_loaded_are_logged_once_however_often_the_list_is_built()
    {
        // A closed loopback port refuses at once; an unknown host's name lookup takes as long as the resolver likes.
        using var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm => gm.url = "127.0.0.1:1/");
        f.OpenMode(0);
        var missing = MissingCovers.For(f.Engine);
        // The opening list is Hot Song with two songs, so the counts waited for are 2, then 2 + 3
        // = 5, then 2 + 5 = 7. MissingCovers counts a song again when its cover fails again.
        var shown = f.Shown.Count;
        Assert.True(RealTimeFrames.RunUntil(f.Headless, () => missing.Count >= shown, realDelta: true), $"{missing.Count} of {shown} covers failed");
        // POP's three covers, then Hot Song's two, asked for and failed again; each list's requests are let fail
        // before the next is built, which ends the ones still under way
        PickCategory(f, "POP");
        Assert.True(RealTimeFrames.RunUntil(f.Headless, () => missing.Count >= shown + 3, realDelta: true), $"{missing.Count - shown} of POP's covers asked for again");
        PickCategory(f, "Hot Song");
        Assert.True(RealTimeFrames.RunUntil(f.Headless, () => missing.Count >= shown + 5, realDelta: true), $"{missing.Count - shown} covers asked for again");
        // One line for each way of failing: refused, as a rule; a request that outlasts the covers' time limit on a
        // busy machine fails another way, which gets its own line.
        var reasons = f.Engine.Log.Recent.Where(l => l.StartsWith("cover ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();
        Assert.NotEmpty(reasons);
        Assert.Equal(reasons.Distinct(), reasons);
    }

    [Theory]
    // the state and list mode a run left, what the lobby opens on
    [InlineData(GM.LobbyState.MENU, GM.MusicListMode.Lesson, 4)]
    [InlineData(GM.LobbyState.MENU, GM.MusicListMode.Setting, 4)] // back from the settings: the last page
    [InlineData(GM.LobbyState.MENU, GM.MusicListMode.Practice, 1)]
    public void The_lobby_opens_the_menu_on_the_page_of_the_last_mode(GM.LobbyState state, GM.MusicListMode mode, int page)
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm =>
        {
            gm.lobbyState = state;
            gm.musicListMode = mode;
        });
        f.Headless.RunFrames(60);
        Assert.True(f.Lm.menu.IsShown);
        Assert.Equal(page, f.Lm.menu.Page);
        // Opening on the menu leaves no song selected.
        Assert.Equal("", f.Gm.playMusicSelect.musicInfo.musicID);
    }

    [Fact]
    public void Back_from_a_game_reopens_the_book_part_that_was_played()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm =>
        {
            gm.lobbyState = GM.LobbyState.MUSICLIST;
            gm.musicListMode = GM.MusicListMode.Study;
            gm.studyMode = GM.StudyMode.CEDAR3;
        });
        // There is no OpenMode here: the lobby opens the list by itself from the state left in GM,
        // and CEDAR3 leads to the same 40 ids as book 3, sub 2 in the boundaries above.
        Assert.True(f.Lm.musicListInfo.IsShown);
        Assert.Equal(Enumerable.Range(9260, 40).Select(n => "P" + n), f.Shown);
        Assert.True(f.Lm.musicListInfo.categoryToggle[3].IsOn);
    }

    [Fact]
    public void The_last_practised_piece_is_recalled_on_the_first_study_visit_only()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        // Stored before the study mode is opened, because opening it is what reads the piece and
        // shows the message.
        f.Game.Prefs.SetString(PrefKeys.StudyLast, "Tamarind 1 - [ 3 ]");
        f.OpenMode(2);
        Assert.True(f.Lm.msgPopup.IsOpen);
        Assert.Equal("마지막으로 연습한 곡입니다. \nTamarind 1 - [ 3 ]", f.Lm.msgPopup.textMsg!.Value);
        Assert.False(f.Lm.msgPopup.objClose!.ActiveSelf);
        f.Press(Key.Enter);
        Assert.False(f.Lm.msgPopup.IsOpen);
        // Goes back to the menu, one page on from 2 to 3, and in again. That is a second study
        // visit with the same stored piece, and it must stay silent.
        f.Press(Key.Escape);
        f.Press(Key.Right);
        f.Press(Key.Enter);
        Assert.Equal(GM.MusicListMode.StudyPractice, f.Gm.musicListMode);
        Assert.False(f.Lm.msgPopup.IsOpen);
    }
}
