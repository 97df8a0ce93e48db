using QVPlay.Content.Charts;
using QVPlay.Content.Music;

namespace QVPlay.Content.Tests.Engraving;

/// <summary>Small songs written note by note (beats from the first bar), and their charts as the builder makes them.</summary>
static class ScoreFixtures
{
    public static Composition Song(int bars, int beatsPerBar = 4, IEnumerable<MusicNote>? right = null, IEnumerable<MusicNote>? left = null,
        IEnumerable<DrumHit>? drums = null, IReadOnlyList<double>? barLines = null) => new()
        {
            Bpm = 120,
            BeatsPerBar = beatsPerBar,
            Bars = bars,
            BarLines = barLines,
            StartSeconds = 2,
            Melody = (right ?? []).ToList(),
            Accompaniment = (left ?? []).ToList(),
            Harmony = [],
            Drums = (drums ?? []).ToList(),
            Lyrics = [],
        };

    /// <summary>Right-hand notes as (beat, beats, key).</summary>
    public static IEnumerable<MusicNote> Right(params (double Beat, double Beats, int Midi)[] notes) => notes.Select(n => new MusicNote(n.Beat, n.Beats, n.Midi, 90, false));

    public static IEnumerable<MusicNote> Left(params (double Beat, double Beats, int Midi)[] notes) => notes.Select(n => new MusicNote(n.Beat, n.Beats, n.Midi, 90, true));

    /// <summary>The chart that plays every note of both hands.</summary>
    public static Chart PianoChart(Composition song) => PianoCharts.Build(song, "h", song.Melody.Concat(song.Accompaniment));

    public static Chart DrumChart(Composition song) => DrumCharts.Make(song, "o");
}
