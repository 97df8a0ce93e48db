using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Midi;

namespace QVPlay.Content.Tests;

/// <summary>What a teacher checks in an imported file: the whole piano part charted, reachable hands, easy levels that keep something, drums that keep every sound.</summary>
public sealed class MidiTeacherTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvteacher-" + Guid.NewGuid().ToString("N"));

    public MidiTeacherTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    MidiParts Read(byte[] bytes)
    {
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".mid");
        File.WriteAllBytes(path, bytes);
        return MidiReader.Read(path);
    }

    (MidiSong Song, Dictionary<string, Chart> Charts) Import(byte[] bytes, bool piano = true)
    {
        var song = MidiSong.From(Read(bytes), piano, HandRequest.Choose);
        return (song, SongBuilder.Charts(song.Song, piano).ToDictionary(c => c.Code));
    }

    static string Names(IEnumerable<MidiPart> parts) => string.Join(",", parts.Select(p => p.Name));

    [Theory]
    [InlineData("big band", "Piano RH RH", "Piano LH", "Piano RH LH", "Trumpet,Bass")]
    [InlineData("prelude and fugue", "Prelude RH", "Prelude LH,Bass", "Soprano,Alto,Tenor", "")]
    [InlineData("band melody", "Flute", "", "", "Bass,Horn")]
    public void Every_piano_track_is_part_of_the_piano_part_and_a_band_gives_its_melody(string file, string right, string left, string split, string band)
    {
        var parts = Read(file switch
        {
            "big band" => MidiFixtures.BigBandPiano(),
            "prelude and fugue" => MidiFixtures.PreludeAndFugue(),
            _ => MidiFixtures.BandMelody(),
        });
        var hands = HandChoice.For(parts.Parts, HandRequest.Choose);
        Assert.Equal((right, left, split), (Names(hands.Right), Names(hands.Left), Names(hands.Split)));
        Assert.Equal(band, Names(parts.Parts.Except(hands.Piano)));
    }

    [Fact]
    public void No_hand_stretches_past_a_tenth_or_leaves_the_keyboard_and_a_doubled_key_is_one_note()
    {
        var (song, charts) = Import(MidiFixtures.WideAndLow());
        var hard = charts["h"].Notes;
        foreach (var chord in hard.GroupBy(n => (n.Time, n.Hand)))
            Assert.True(chord.Max(n => n.Track) - chord.Min(n => n.Track) <= HandSpan.MostSemitones, $"hand {chord.Key.Hand} spans {chord.Max(n => n.Track) - chord.Min(n => n.Track)} at {chord.Key.Time}");
        // C0 and G0 an octave up, onto the 88 keys (A0 is key 1)
        Assert.Equal([24 - 20, 31 - 20], hard.Where(n => n.Track < 12).Select(n => n.Track).Order());
        // E4 from the upper staff, and the lower staff's E4 19 ticks (20 ms) later is the same note
        var e4 = Assert.Single(hard, n => n.Track == 64 - 20 && n.Time > song.Song.ToSeconds(5.5));
        Assert.Equal(0, e4.Hand);
        Assert.Equal(song.Song.ToSeconds(6), e4.Time, 3);
    }

    [Fact]
    public void Easy_levels_of_a_recorded_melody_keep_its_beats_at_their_sounding_times()
    {
        var (song, charts) = Import(MidiFixtures.RecordedMelody());
        var melody = song.Song.Melody;
        var easyRight = charts["er"].Notes;
        // every eighth on a beat is within 26 ms of it: all twelve are kept, where they sound
        var onBeats = melody.Take(24).Where((n, i) => i % 2 == 0).Select(n => Math.Round(song.Song.ToSeconds(n.Beat), 3)).ToHashSet();
        Assert.Subset(easyRight.Select(n => Math.Round(n.Time, 3)).ToHashSet(), onBeats);
        Assert.DoesNotContain(easyRight, n => onBeats.Contains(Math.Round(n.Time, 3)) is false && n.Time < song.Song.ToSeconds(12));
        // the sixteenths start 35 ticks late, past the tolerance, and would leave the level a sixth of the hand's
        // notes: each of their beats keeps its first
        Assert.Equal(12, easyRight.Count(n => n.Time >= song.Song.ToSeconds(12)));
        Assert.True(easyRight.Count >= EasyBeats.MinimumShare * melody.Count, $"{easyRight.Count} of {melody.Count}");
        Assert.Contains(charts["e"].Notes, n => n.Hand == 0);
        Assert.Subset(charts["h"].Notes.ToHashSet(), charts["e"].Notes.ToHashSet());
        Assert.Subset(charts["e"].Notes.ToHashSet(), charts["el"].Notes.ToHashSet());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(1)]
    public void A_drum_import_hears_every_sound_and_charts_what_a_player_can_hit(int channel)
    {
        var (song, charts) = Import(MidiFixtures.DrumGroove(channel), piano: false);
        // twelve beats of closed and open hats, all on the hi-hat pad of every level that plays it
        Assert.Equal(24, charts["h"].Notes.Count(n => n.Track == 2));
        Assert.Equal(12, charts["n"].Notes.Count(n => n.Track == 2));
        Assert.Equal(12, charts["o"].Notes.Count(n => n.Track == 3));
        // the 32nd-note roll is charted in sixteenths; the tambourine and the roll's other hits are heard
        var rollFrom = song.Song.ToSeconds(12);
        Assert.Equal(8, charts["o"].Notes.Count(n => n.Track == 4 && n.Time >= rollFrom - 1e-6 && n.Time < rollFrom + 2));
        Assert.Equal(12, song.BandDrums.Count(h => h.Key == 54));
        Assert.Equal(8, song.BandDrums.Count(h => h.Key == 38 && h.Beat >= 12));
        // ghost snares: in the groove, not in the easier levels
        var ghosts = song.Song.Drums.Where(h => h.Velocity < DrumCharts.GhostVelocity).Select(h => Math.Round(song.Song.ToSeconds(h.Beat), 3)).ToHashSet();
        Assert.Equal(12, ghosts.Count);
        Assert.Equal(12, charts["o"].Notes.Count(n => ghosts.Contains(Math.Round(n.Time, 3))));
        foreach (var code in new[] { "e", "n", "h" })
            Assert.DoesNotContain(charts[code].Notes, n => ghosts.Contains(Math.Round(n.Time, 3)));
    }

    [Fact]
    public void A_groove_off_channel_ten_is_drums_not_a_piano_part()
    {
        var parts = Read(MidiFixtures.DrumGroove(1));
        Assert.True(parts.Parts.Single(p => p.Name == "Drums").IsDrums);
        var (song, _) = Import(MidiFixtures.DrumGroove(1));
        Assert.Equal("Bass", Names(song.Hands.Piano));
        Assert.Contains(song.BandDrums, h => h.Key == 36);
    }

    [Fact]
    public void ADrumSongChartsTheTracksThePlayerChoseAndTheBandHearsTheOthers()
    {
        var bytes = MidiFixtures.DrumGroove(10);
        var parts = Read(bytes).Parts;
        int bass = parts.Single(p => p.Name == "Bass").Number, kit = parts.Single(p => p.Name == "Drums").Number;
        MidiSong Chosen(params int[] drums) => MidiSong.From(Read(bytes), false, HandRequest.Choose with { Drums = drums });

        // the bass line's two notes, struck on the kick and snare keys, are the whole chart; every kit sound is heard
        var bassOnly = Chosen(bass);
        Assert.Equal([4, 5], bassOnly.Song.Drums.Select(h => h.Track).Order());
        Assert.Empty(bassOnly.Band);
        Assert.Equal(parts.Single(p => p.Number == kit).Notes.Count, bassOnly.BandDrums.Count);
        // both: more is charted than the kit alone, the bass no longer plays in the band, and no sound is lost
        var both = Chosen(bass, kit);
        var importers = Chosen();
        Assert.True(both.Song.Drums.Count > importers.Song.Drums.Count);
        Assert.Empty(both.Band);
        Assert.Equal(importers.Song.Drums.Count + importers.BandDrums.Count + 2, both.Song.Drums.Count + both.BandDrums.Count);
    }
}
