/*
 * Sends the game's data records through JsonText and back, indented for Init and compact for the
 * music list, to show that field values survive both forms. A separate case pins the starting
 * values of a new AccountMusic.
 */
using QVPlay.Engine.Json;

namespace QVPlay.Game.Tests.Core;

public class RecordJsonTests
{
    [Fact]
    public void Records_round_trip_by_field_name()
    {
        var init = new Init { study_ver = new byte[] { 1, 2, 250 }, system = 1, homePage = "http://example.test/" };
        // The values differ from the type defaults 0, false and null, so a field dropped on the
        // way would be noticed.
        var list = new JsonMusicList { MusicInfoList = { new MusicInfo { musicID = "m1", level = new[] { 0, 3, 5 }, ver = 7, new_music = true } } };

        var initJson = JsonText.ToJson(init, true);
        var back = JsonText.FromJson<Init>(initJson);
        var listBack = JsonText.FromJson<JsonMusicList>(JsonText.ToJson(list, false))!;

        // Version bytes stay readable numbers.
        Assert.Contains("250", initJson);
        Assert.Equal(new byte[] { 1, 2, 250 }, back.study_ver);
        Assert.Equal(1, back.system);
        Assert.Equal("http://example.test/", back.homePage);
        var song = Assert.Single(listBack.MusicInfoList);
        Assert.Equal(("m1", 7, true), (song.musicID, (int)song.ver, song.new_music));
        Assert.Equal(new[] { 0, 3, 5 }, song.level);
    }

    [Fact]
    public void New_account_music_has_no_grades_yet()
    {
        // Grade 8 stands for "not graded yet"; it can't be 0, because 0 is the best grade in play.
        var am = new AccountMusic();
        Assert.All(am.difficulty_grade, g => Assert.Equal(8, g));
        Assert.Equal(6, am.difficulty_score.Length);
    }
}
