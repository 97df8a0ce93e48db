using QVPlay.Content.Audio;
using QVPlay.Content.Music;

namespace QVPlay.Content.Scenes;

/// <summary>
/// Clips of the scene bundle: the calibration clip and the click on the built-in synthesizer, whose clicks are
/// sample-exact, and the lobby loops as music.
/// </summary>
public static class SceneAudio
{
    /// <summary>Calibration clip: a quiet beat every second and an accented click at 3, 6, … 30 s, where the ten notes land.</summary>
    public static Pcm Calibration(double seconds = 33)
    {
        var synth = new Synth(seconds, 7);
        for (int s = 1; s < (int)seconds; s++)
        {
            bool target = s % 3 == 0 && s <= 30;
            synth.Note(s, 0.05, 0, target ? 120 : 50, target ? Voice.AccentClick : Voice.Click);
            if (target) synth.Drum(s, 5, 110);
        }
        return Pcm.Mono(synth.Mixdown(), Synth.Rate);
    }

    public static Pcm LobbyLoop(string seed, bool minor, int bpm)
    {
        var song = Composer.Compose(new SongPlan(seed, bpm, 4, minor, 60, 20, AccompanimentStyle.BrokenChords, Groove.Ballad, 0.2));
        return SongAudio.Accompaniment(song, piano: true, 5);
    }

    public static Pcm Click()
    {
        var synth = new Synth(0.12);
        synth.Note(0, 0.04, 0, 90, Voice.AccentClick);
        return Pcm.Mono(synth.Mixdown(), Synth.Rate);
    }
}
