/*
 * Checks the rules behind the result screen, which need no song to be played. The rate and grade
 * cases call the static Result methods on hand-filled counters, while the next-page cases set a
 * few GM fields on a fresh GameHost and ask RM. The expected values sit on or next to the limits,
 * so a limit that moves by one step shows up here.
 */
namespace QVPlay.Game.Tests.Result;

/// <summary>The result screen's arithmetic: rate and grade of a run's counters, the next page's rules.</summary>
public sealed class ResultRulesTests
{
    /// <summary>
    /// A perfect counts 1, a great 0.75, a good 0.5, a bad 0.25 and a miss 0, divided by the number
    /// judged: 80 perfect and 20 misses give 80 / 100 = 0.8, grade 3. Grade 0 is the best; 0.99
    /// still earns it and 0.98 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0f, 7)] // nothing judged: denominator 10
    [InlineData(100, 0, 0, 0, 0, 1f, 0)]
    [InlineData(99, 0, 0, 0, 1, 0.99f, 0)]
    [InlineData(98, 0, 0, 0, 2, 0.98f, 1)]
    [InlineData(95, 0, 0, 0, 5, 0.95f, 1)]
    [InlineData(0, 100, 0, 0, 0, 0.75f, 4)]
    [InlineData(90, 0, 0, 0, 10, 0.9f, 2)]
    [InlineData(80, 0, 0, 0, 20, 0.8f, 3)]
    [InlineData(0, 0, 0, 100, 0, 0.25f, 7)]
    [InlineData(60, 0, 0, 0, 40, 0.6f, 5)]
    [InlineData(50, 0, 0, 0, 50, 0.5f, 6)]
    [InlineData(49, 0, 0, 0, 51, 0.49f, 7)]
    [InlineData(0, 0, 100, 0, 0, 0.5f, 6)]
    public void The_counters_give_the_rate_and_grade(int perfect, int great, int good, int bad, int miss, float rate, int grade)
    {
        var run = new GM.PlayerScoreInfo { i_Perfect = perfect, i_Great = great, i_Good = good, i_Bad = bad, i_Miss = miss };
        Assert.Equal(rate, QVPlay.Game.Results.Result.Rate(run), 5);
        Assert.Equal(grade, QVPlay.Game.Results.Result.Grade(QVPlay.Game.Results.Result.Rate(run)));
    }

    /// <summary>
    /// For BIRCH3, page 20 still has a next page and page 21 has none.
    /// </summary>
    [Theory]
    [InlineData(GM.MusicListMode.Study, GM.StudyMode.BIRCH3, 20, true)]
    [InlineData(GM.MusicListMode.Study, GM.StudyMode.BIRCH3, 21, false)]
    [InlineData(GM.MusicListMode.StudyPractice, GM.StudyMode.TAMARIND1, 25, true)]
    [InlineData(GM.MusicListMode.Arcade, GM.StudyMode.TAMARIND1, 0, false)]
    [InlineData(GM.MusicListMode.Lesson, GM.StudyMode.PIANOLESSON, 0, false)]
    public void The_next_page_button_follows_the_books_page_count(GM.MusicListMode mode, GM.StudyMode book, int page, bool shown)
    {
        using var host = new GameHost();
        var gm = host.GM;
        (gm.musicListMode, gm.studyMode, gm.selectMusicNo, gm.app, gm.lessonAvailableNo) = (mode, book, page, true, 100);
        Assert.Equal(shown, RM.NextPageShown(gm));
    }

    /// <summary>
    /// The number goes up by one and keeps its width, so LE099 becomes LE100 and LK012 becomes
    /// LK013.
    /// </summary>
    [Theory]
    [InlineData("k", GM.MusicListMode.Lesson, "LK012", "LK013")]
    [InlineData("t", GM.MusicListMode.Lesson, "LC009", "LC010")]
    [InlineData("i", GM.MusicListMode.Lesson, "LE099", "LE100")]
    [InlineData("e", GM.MusicListMode.Study, "P9300", "P9301")]
    public void The_next_page_id_follows_the_language_or_the_flavour(string letter, GM.MusicListMode mode, string id, string next)
    {
        using var host = new GameHost();
        var gm = host.GM;
        (gm.musicListMode, gm.app) = (mode, true);
        // IndexOf gives -1 for a letter missing from languageStr, so each letter above has to be
        // one of its entries.
        gm.language = Array.IndexOf(gm.languageStr, letter);
        Assert.Equal(next, RM.NextSongId(gm, id));
    }
}
