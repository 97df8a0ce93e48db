/*
 * Guards the demo songs from catalogue entry to store row. Most checks compose an entry's plan
 * into a song, make charts from it, and test musical rules on the notes: no key struck while held,
 * drum levels nested, melody in key. Others look at the catalogue alone, for the lists it must
 * fill, or build one song to inspect its record. Composing has to be deterministic, since the same
 * plan is composed anew wherever it is needed.
 */
using System.Globalization;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Music;

namespace QVPlay.Content.Tests;

public class CatalogueTests
{
    [Fact]
    public void Catalogue_spans_every_list_the_lobby_offers()
    {
        Assert.True(DemoCatalogue.Piano.Count >= 16);
        Assert.True(DemoCatalogue.Drum.Count >= 12);
        // Piano and drum differ in their category numbers and in the manager category, so each set
        // travels with its own songs.
        foreach (var (songs, categories, manager) in new[] { (DemoCatalogue.Piano, new[] { 1, 2, 3, 4, 5, 6 }, 8), (DemoCatalogue.Drum, new[] { 1, 2, 3, 4 }, 6) })
        {
            // Each ordinary category needs at least one song with an empty comment; one marked
            // "Creating" does not fill it.
            Assert.All(categories, c => Assert.Contains(songs, s => s.Category1 == c && s.Comment == ""));
            Assert.Contains(songs, s => s.Category1 == manager);
            Assert.Contains(songs, s => s.Category1 == 99);
            Assert.Contains(songs, s => s.Comment == "Creating");
            Assert.Contains(songs, s => s.AgeDays < 40 && s.Category1 != 99);
            Assert.Contains(songs, s => s.Category2 < 3);
            Assert.Equal(songs.Count, songs.Select(s => s.Id).Distinct().Count());
            Assert.All(songs, s => Assert.InRange(s.Plan.TargetSeconds, 60, 150));
        }
    }

    [Fact]
    public void Composing_is_deterministic_and_songs_differ()
    {
        var a = DemoCatalogue.Piano[0].Plan;
        Assert.Equal(ChartText.Write(PianoCharts.Make(Composer.Compose(a), "h"), true), ChartText.Write(PianoCharts.Make(Composer.Compose(a), "h"), true));
        // Pitches are taken relative to the root, so a transposed copy counts as a duplicate: 60,
        // 64 on root 60 and 62, 66 on root 62 both give "0,4".
        var melodies = DemoCatalogue.Piano.Select(s => string.Join(",", Composer.Compose(s.Plan).Melody.Take(16).Select(n => n.Midi - s.Plan.Root))).ToList();
        Assert.Equal(melodies.Count, melodies.Distinct().Count());
    }

    [Fact]
    public void No_piano_chart_strikes_a_key_that_is_still_held()
    {
        foreach (var entry in DemoCatalogue.Piano)
        {
            var song = Composer.Compose(entry.Plan);
            foreach (var code in PianoCharts.Codes)
                foreach (var key in PianoCharts.Make(song, code).Notes.GroupBy(n => n.Track))
                {
                    var notes = key.OrderBy(n => n.Time).ToList();
                    // Notes are compared within one key only, so chords are allowed. The
                    // comparison is strict: after a note at 1.0 s lasting 0.5 s, the same key may
                    // sound again only later than 1.5 s.
                    for (int i = 1; i < notes.Count; i++)
                        Assert.True(notes[i - 1].Time + notes[i - 1].Length < notes[i].Time,
                            $"{entry.Id} {code}: key {key.Key} struck at {notes[i].Time} while held from {notes[i - 1].Time}");
                }
        }
    }

    [Fact]
    public void Drum_levels_nest_and_each_keeps_its_pads_and_beats()
    {
        foreach (var entry in DemoCatalogue.Drum)
        {
            var song = Composer.Compose(entry.Plan);
            // Times are rounded to the millisecond so that equal hits compare equal across levels
            // despite floating-point noise.
            var charts = DrumCharts.Codes.ToDictionary(c => c, c => DrumCharts.Make(song, c).Notes.Select(n => (n.Track, Math.Round(n.Time, 3))).ToHashSet());
            // the open hi-hat of the groove is the hi-hat pad of the other levels
            var groove = charts["o"].Select(n => (n.Track == 3 ? 2 : n.Track, n.Item2)).ToHashSet();
            // Assert.Subset takes the larger set first, so the chain reads o, h, n, e from fullest
            // to sparsest.
            Assert.Subset(groove, charts["h"]);
            Assert.Subset(charts["h"], charts["n"]);
            Assert.Subset(charts["n"], charts["e"]);
            Assert.True(charts["e"].Count > 0, entry.Id);
            double BeatOf(double seconds) => (seconds - song.ToSeconds(0)) / song.SecondsPerBeat;
            // With two steps per beat, beat 1.5 becomes 3 and passes, while beat 1.25 becomes 2.5
            // and fails. The 0.01 margin absorbs the millisecond rounding.
            bool On(double seconds, int perBeat) => Math.Abs(BeatOf(seconds) * perBeat - Math.Round(BeatOf(seconds) * perBeat)) < 0.01;
            Assert.All(charts["h"], n => Assert.True(On(n.Item2, 2), $"{entry.Id} h: {n} is off the half beats"));
            Assert.All(charts["n"], n => Assert.True(On(n.Item2, 1), $"{entry.Id} n: {n} is off the beats"));
            Assert.All(charts["e"], n => Assert.Contains(n.Track, new[] { 1, 4, 5 }));
            // Since n and e are subsets of h, this keeps track 3 out of them as well.
            Assert.DoesNotContain(charts["h"], n => n.Track == 3);
        }
    }

    [Fact]
    public void Melody_stays_in_key_and_ends_on_the_tonic()
    {
        foreach (var entry in DemoCatalogue.Piano.Concat(DemoCatalogue.Drum))
        {
            var song = Composer.Compose(entry.Plan);
            // Seven scale degrees over six octaves, from three below the root to two above it; a
            // melody note beyond that range fails even when it is in key.
            var scale = Enumerable.Range(-3, 6).SelectMany(o => Enumerable.Range(0, 7).Select(d => Harmony.Pitch(entry.Plan.Root, entry.Plan.Minor, d + 7 * o))).ToHashSet();
            Assert.All(song.Melody, n => Assert.Contains(n.Midi, scale));
            // The remainder is 0 for any whole number of octaves, including those below the root,
            // as -12 % 12 is 0.
            Assert.Equal(0, (song.Melody[^1].Midi - entry.Plan.Root) % 12);
            double total = song.TotalSeconds;
            Assert.InRange(total, 55, 160);
        }
    }

    [Fact]
    public void Store_row_has_the_music_list_fields()
    {
        var built = SongBuilder.Build(DemoCatalogue.Drum[6], new DateOnly(2026, 12, 1));
        var row = built.Record;
        // Only whether a level is above zero matters here: the first two slots must be empty and
        // the other four filled.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1 }, row.Levels.Select(l => l > 0 ? 1 : 0));
        // The row's date is the build day less the song's age in days, so it moves with the day
        // passed to the builder.
        Assert.Equal(DateOnly.ParseExact("2026/12/01", "yyyy/MM/dd", CultureInfo.InvariantCulture).AddDays(-DemoCatalogue.Drum[6].AgeDays).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture), row.Date);
        Assert.Matches(@"^\d+\.\d$", row.Sizes["P_MB"]);
        Assert.Equal(["A_MB", "I_MB", "P_MB"], row.Sizes.Keys.Order());
    }
}
