/*
 * Makes random inputs by applying one to eight edits to a seed file, and feeds them to the chart
 * and lyrics parsers. Mutated builds the generator, Apply carries out the edits in order, and
 * CsCheck's Sample repeats the check until its time is up. The chart test goes through the
 * loader's DataCallback and inspects what it stored in GM, while the lyrics test calls
 * LyricsParser directly. All samples of a chart run share one host, loader and result list, so
 * they must stay on one thread.
 */
using CsCheck;
using QVPlay.Engine;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>
/// Mutated charts and lyrics from a small seed corpus: the parsers never throw, and what they accept keeps to the
/// chart limits. Each run is bounded in time, on one thread and apart from the other tests, so it starves no test
/// that waits on real time; a failure prints the seed that repeats it.
/// </summary>
[Collection(nameof(ParserFuzzTests))]
[CollectionDefinition(nameof(ParserFuzzTests), DisableParallelization = true)]
public class ParserFuzzTests
{
    /// <summary>
    /// Counts for each Sample call: two chart cases and one lyrics test make about 15 seconds in
    /// all.
    /// </summary>
    const int Seconds = 5;

    /// <summary>
    /// Read from the test's output folder, so the corpus files have to be copied there by the
    /// build.
    /// </summary>
    static readonly string Corpus = Path.Combine(AppContext.BaseDirectory, "songdata", "fuzz-corpus");

    // pieces that reach the parser's corners: separators, signs, exponents, huge and tiny numbers, stray marks
    static readonly string[] Tokens =
    [
        "|", "=", "\n", "\r\n", " ", "0", "1", "9", "-", ".", "e", "+", "1e9", "-1", "1e-7", "0.019", "NaN", "Infinity",
        "88", "89", "10", "11", "2147483648", "7200.5", "\uFEFF", "\u00e9", "\0",
    ];

    enum Edit { Insert, Replace, Delete, Repeat }

    static Gen<string> Mutated(string extension)
    {
        // At least one file with the extension is needed, or the index range below would be empty.
        var seeds = Directory.GetFiles(Corpus, "*" + extension).Select(File.ReadAllText).ToArray();
        // The position is a fraction and not an index, because each edit changes the length that
        // the next one works on.
        var edit = Gen.Select(Gen.Double[0, 1], Gen.Enum<Edit>(), Gen.OneOf(Tokens), Gen.Int[1, 300]);
        return Gen.Select(Gen.Int[0, seeds.Length - 1], edit.Array[1, 8], (i, edits) => Apply(seeds[i], edits));
    }

    static string Apply(string text, (double At, Edit Kind, string Token, int Count)[] edits)
    {
        foreach (var (at, kind, token, count) in edits)
        {
            // A fraction of 1 gives i = text.Length and rest = 0. Then only Insert applies, and
            // the other kinds leave the text as it is.
            var i = (int)(at * text.Length);
            var rest = text.Length - i;
            // Lengths are capped by rest, so no edit reaches past the end. Delete takes 1 to 8
            // characters (a count of 300 gives 300 % 8 + 1 = 5), and Repeat adds at most 16 * 300
            // = 4,800.
            text = kind switch
            {
                Edit.Insert => text.Insert(i, token),
                Edit.Replace when rest > 0 => text.Remove(i, Math.Min(token.Length, rest)).Insert(i, token),
                Edit.Delete when rest > 0 => text.Remove(i, Math.Min(count % 8 + 1, rest)),
                // a stretch of the text many times over: long note sections, many joints
                Edit.Repeat when rest > 0 => text.Insert(i, string.Concat(Enumerable.Repeat(text.Substring(i, Math.Min(16, rest)), count))),
                _ => text,
            };
        }
        return text;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mutated_charts_are_parsed_within_the_limits_or_refused_with_e1(bool piano)
    {
        using var host = new GameHost();
        var load = new MusicAssetFileLoad(host.Engine.CreateObject("Loader"));
        var results = new List<string>();
        load.action = results.Add;
        // Set before any chart is parsed, since the mode decides how many tracks the notes are
        // checked against.
        host.GM.app = piano;
        var tracks = piano ? ChartParser.PianoTracks : ChartParser.DrumTracks;
        // The most ticks a held note can have: the longest time divided by the shortest tick,
        // rounded up.
        var mostTicks = (int)MathF.Ceiling(ChartLimits.MaxSeconds / ChartLimits.MinTickSeconds);

        Mutated(".chart").Sample(chart =>
        {
            // The list is shared by the samples; without this, an "e1" from an earlier chart would
            // fail the next one.
            results.Clear();
            if (!load.DataCallback(chart))
            {
                Assert.Equal(new[] { "e1" }, results);
                return;
            }
            Assert.Empty(results);
            var sel = host.GM.playMusicSelect;
            // Rebuilds a header from the values stored in GM, so that the limits are checked on
            // what the game will use.
            Assert.Null(ChartLimits.HeaderProblem(new ChartHeader
            {
                totalPlayTime = sel.totalPlayTime,
                noteSpriteStartTime = sel.noteSpriteStartTime,
                totalNumberJoint = sel.totalNumberJoint,
                totalNumberNote = sel.totalNumberNote,
            }));
            Assert.InRange(sel.jointTickTime.Length, 1, ChartLimits.MaxJoints);
            Assert.All(sel.jointTickTime, t => Assert.True(ChartLimits.IsTime(t)));
            var notes = host.GM.playerMusicData.noteClass;
            Assert.InRange(notes.Length, 0, ChartLimits.MaxNotes);
            Assert.Null(ChartLimits.CrowdedInstant(notes, tracks));
            foreach (var n in notes)
            {
                Assert.InRange(n.noteNo, 1, tracks);
                Assert.True(ChartLimits.IsTime(n.noteTime) && ChartLimits.IsTime(n.longNoteTime));
                Assert.InRange(n.longNoteCount, 0, mostTicks);
            }
            var byTrack = host.GM.playerMusicData.noteTrack;
            Assert.Equal(tracks, byTrack.Length);
            // Equal totals catch a note that was dropped or filed twice when the notes were split
            // by track.
            Assert.Equal(notes.Length, byTrack.Sum(t => t.Length));
            // Compares each note with its successor in the track; equal times are allowed.
            Assert.All(byTrack, t => Assert.True(t.Zip(t.Skip(1)).All(p => p.First.noteTime <= p.Second.noteTime)));
        }, time: Seconds, threads: 1);
    }

    [Fact]
    public void Mutated_lyrics_in_either_form_give_matching_lists_of_times_within_the_limits()
    {
        var log = new Log { Sink = null };

        Mutated(".lyrics").Sample(text =>
        {
            foreach (var fromDevice in new[] { true, false })
            {
                LyricsParser.Parse(text, fromDevice, log, out var times, out var lyrics);
                Assert.Equal(times.Length, lyrics.Length);
                Assert.All(times, t => Assert.True(ChartLimits.IsTime(t)));
            }
        }, time: Seconds, threads: 1);
    }
}
