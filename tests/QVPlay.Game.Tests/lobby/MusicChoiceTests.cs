/*
 * Follows a player from the song list through the choice of level to the message or question that
 * comes before loading, and checks the reading of the server's rank reply by itself. The UI tests
 * build a LobbyFixture, open a page with OpenMode, send keys or clicks, and read the outcome
 * through Lm and Gm. Texts such as "levelEasy" are language keys, which appear as they are because
 * the fixture is given no translation for them.
 */
using QVPlay.Engine;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>The song choice and the start sequence up to the download, driven through the lobby's UI.</summary>
public sealed class MusicChoiceTests
{
    /// <summary>
    /// After two heading lines come three rows with the score first and the nickname third, then
    /// the player's own line, which starts with the rank: "2|4000|3" gives 2. A malformed row ends
    /// the reading, so later rows and the own rank stay unset. A score of zero or less only leaves
    /// its place empty, so Cy is still third and rank 3 is still read.
    /// </summary>
    [Theory]
    // reply, has own result, rows (nickname or "-"), own rank
    [InlineData("success\nSuccesfully Music Rank!\n5000|2|Ann\n4000|3|Bob\n\n2|4000|3", true, "Ann,Bob,-", 2)]
    [InlineData("success\nSuccesfully Music Rank!\n5000|2|Ann\n4000|3|Bob\n\n2|4000|3", false, "Ann,Bob,-", 0)]
    [InlineData("success\nSuccesfully Music Rank!\n5000|2|Ann\n\n\n", true, "Ann,-,-", 0)] // ends with a line break: no rank
    [InlineData("success\nSuccesfully Music Rank!\n5000|1|Ann\nx|1|Bob\n100|2|Cy\n1|5000|1", true, "Ann,-,-", 0)] // a bad number stops
    [InlineData("success\nSuccesfully Music Rank!\n5000|1\n4000|2|Bob\n\n1|5000|1", true, "-,-,-", 0)] // two fields with a score stop
    [InlineData("success\nSuccesfully Music Rank!\n0|0|Zero\n-5|1|Neg\n7|1|Cy\n3|7|1", true, "-,-,Cy", 3)] // no score, no place
    public void Rank_reply_rows_and_own_rank(string reply, bool hasOwn, string names, int rank)
    {
        var read = MusicRankReply.Read(reply.Split('\n'), hasOwn);
        // A "-" stands for a null row; there are three places even when fewer are filled.
        Assert.Equal(names.Split(','), read.rows.Select(r => r?.NickName ?? "-"));
        Assert.Equal(rank, read.myRank);
    }

    [Fact]
    public void A_song_opens_on_its_first_level_and_shows_only_its_levels()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(0);
        f.Click(f.Lm.musicListInfo.dropdownCategory!.Object);
        f.Click("Item 2"); // POP: P0002, P0003, P0010
        f.Headless.RunFrames(2);
        // Sorted easy first, the three songs have difficulties 1, 2 and 4, so two steps right from
        // P0002 reach P0010.
        f.Press(Key.Right);
        f.Press(Key.Right);
        f.Press(Key.Enter);
        var choice = f.Lm.musicChoice;
        Assert.True(choice.IsOpen);
        // musicNo is a position in the filtered list, not in the whole catalogue.
        Assert.Equal("P0010", f.Lm.categoryMusicInfo[choice.musicNo].musicID);
        // Difficulty counts from 1 while the toggles count from 0: the song's first level is in
        // slot 2, so it opens on 3.
        Assert.Equal(3, choice.difficulty);
        Assert.Equal(new[] { false, false, true, true, false, false }, choice.toggleDifficulty.Select(t => t.Object.ActiveSelf));
        Assert.Equal("0", choice.musicChoiceInfo.textScore!.Value);
        Assert.Equal("-", choice.myRank!.Value);
        f.Press(Key.Right);
        Assert.Equal(4, choice.difficulty);
        f.Press(Key.Right);
        Assert.Equal(4, choice.difficulty); // no Hard chart
        // Left steps back, and the strip lights only the chosen level.
        f.Press(Key.Left);
        Assert.Equal(3, choice.difficulty);
        Assert.Equal(new[] { false, false, true, false, false, false }, choice.toggleDifficulty.Select(t => t.IsOn));
        Assert.Equal("levelEasy", choice.musicChoiceInfo.textDifficulty!.Value);
        f.Press(Key.Left);
        Assert.Equal(3, choice.difficulty); // nothing easier
        f.Press(Key.Right);
        Assert.Equal(4, choice.difficulty);
        Assert.Equal(new[] { false, false, false, true, false, false }, choice.toggleDifficulty.Select(t => t.IsOn));
        f.Press(Key.Up);
        Assert.True(choice.toggleSpeed[1].IsOn);
        f.Press(Key.Escape);
        Assert.False(choice.IsOpen);
        Assert.Equal(GM.LobbyState.MUSICLIST, f.Gm.lobbyState);
    }

    [Fact]
    public void The_song_choice_and_the_message_hide_the_cards_behind_them()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        f.OpenMode(0);
        f.Press(Key.Enter);
        Assert.True(f.Lm.musicChoice.IsOpen);
        Opaque(f.Find("ChoicePanel"));
        // The first Escape only closes the song choice; two more are needed to leave the list and
        // bring up the message.
        f.Press(Key.Escape);
        f.Press(Key.Escape);
        f.Press(Key.Escape);
        Assert.True(f.Lm.msgPopup.IsOpen);
        Opaque(f.Lm.msgPopup.rectMsgPopup!.Object.Find("Panel")!);
    }

    // The panel's face: its colour times its picture's middle, nothing of what lies behind mixed in.
    static void Opaque(SceneObject panel)
    {
        var image = panel.GetBehaviour<QVPlay.Engine.Ui.Image>()!;
        var sprite = image.Sprite!;
        var t = sprite.Texture;
        // The sprite may be one part of a larger texture, so the middle is taken from its
        // rectangle and not from the texture's size.
        var x = (int)(sprite.Rect.X + sprite.Rect.Width / 2);
        var y = (int)(sprite.Rect.Y + sprite.Rect.Height / 2);
        Assert.Equal(1f, image.Color.A);
        // Pixels are four bytes in RGBA order, stored row by row, so + 3 picks the alpha byte; 255
        // is fully opaque.
        Assert.Equal(255, t.Rgba[(y * t.Width + x) * 4 + 3]);
    }

    [Fact]
    public void A_lesson_not_released_yet_says_so_and_the_start_button_keeps_working()
    {
        using var f = new LobbyFixture(Array.Empty<MusicInfo>(), manager: true, setUp: gm => gm.lessonAvailableNo = 0);
        f.OpenMode(4);
        f.Press(Key.Right);
        Assert.Equal(1, f.Lm.musicListScroll.i_page);
        Assert.True(f.Lm.musicStart.preparing);
        // The first round closes the message with OK and the second with its close button. Either
        // way choice must be false again, and the second round shows that the start button still
        // answers.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            f.Click(f.Lm.musicStart.imgStartButton!.Object);
            Assert.True(f.Lm.msgPopup.IsOpen);
            Assert.Equal("lessonWait", f.Lm.msgPopup.textMsg!.Value);
            f.Click(attempt == 0 ? f.Lm.msgPopup.objOk! : f.Lm.msgPopup.objClose!);
            Assert.False(f.Lm.msgPopup.IsOpen);
            Assert.False(f.Lm.musicChoice.choice);
        }
    }

    [Fact]
    public void A_lesson_book_asks_with_its_size_until_its_version_was_agreed()
    {
        // The first entry, 3, is the version of the book opened here. No agreed version is
        // recorded yet, so the lobby has to ask.
        using var f = new LobbyFixture(Array.Empty<MusicInfo>(), manager: true, setUp: gm => gm.init.study_ver = new byte[] { 3, 0, 0, 0, 0, 0 });
        f.OpenMode(2);
        f.Press(Key.Enter);
        Assert.True(f.Lm.msgPopup.IsOpen);
        // The size, 20.2, stands between two untranslated language keys.
        Assert.Equal("selectMusic 20.2musicDownload", f.Lm.msgPopup.textMsg!.Value);
        Assert.Equal(4, f.Gm.playMusicSelect.noteDifficulty);
        Assert.Equal(0, f.Gm.selectMusicNo);
        // Escape is the question's No.
        f.Press(Key.Escape);
        Assert.False(f.Lm.msgPopup.IsOpen);
        Assert.False(f.Lm.musicChoice.choice);
        // Answering No records no agreement, so the question would come again.
        Assert.Empty(f.Gm.qvVer);
        Assert.Equal(GM.LobbyState.MUSICLIST, f.Gm.lobbyState);

        // The recorded value 3 equals study_ver[0], so the same Enter now goes ahead without
        // asking.
        f.Gm.qvVer.Add(new QVVer { key = "TAMARIND1", value = 3 });
        f.Press(Key.Enter);
        Assert.False(f.Lm.msgPopup.IsOpen);
        // No question: the cover fades in before the song loads.
        Assert.True(LoadingPopup.For(f.Engine)!.fadeStart);
    }

    [Fact]
    public void Favourites_list_in_their_own_order_and_the_mark_adds_and_removes()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, setUp: gm => { });
        var popup = LoadingPopup.For(f.Engine)!;
        // The ids go in as 9, 4, 1 and are expected as 9, 1, 4, so only sorting by difficulty
        // gives the right answer. The id list and the song list are separate and both have to be
        // filled.
        foreach (var id in new[] { "P0009", "P0004", "P0001" })
        {
            popup.favoritesList.favorites.Add(id);
            popup.FavoritesMusic.Add(LobbyCatalogue.Piano.Single(s => s.musicID == id));
        }
        f.OpenMode(0);
        f.Click("FavoritesButton");
        f.Headless.RunFrames(2);
        Assert.Equal(MusicCategories.Favorites, f.Lm.musicListInfo.dropdownCategory!.CurrentText);
        // Favourites are not filtered; sorting, easy first, still applies.
        Assert.Equal(new[] { "P0009", "P0001", "P0004" }, f.Shown);
        f.Press(Key.Enter);
        var choice = f.Lm.musicChoice;
        Assert.True(choice.toggleFavorites!.IsOn);
        Assert.Equal("favoritesDel", choice.favoritesText!.Value);
        // The song was already marked, so this click removes it, and the text must switch to
        // offering to add it.
        f.Click(choice.toggleFavorites.Object);
        Assert.DoesNotContain("P0009", popup.favoritesList.favorites);
        Assert.Equal("favoritesAdd", choice.favoritesText.Value);
    }
}
