using QVPlay.Engine.Audio;

namespace QVPlay.Game.Tests;

/// <summary>The metronome heard: clicks found in the rendered output at the song's beat times, at the tempo chosen.</summary>
public class MetronomeTests
{
    const int Rate = 48000;

    // Bars of 2 s (four beats) from 1.25 s; the count-in's last two beats fall at 0.25 s and 0.75 s.
    static readonly float[] s_joints = { 3.25f, 5.25f, 7.25f };
    static readonly double[] s_downbeats = { 1.25, 3.25, 5.25 };

    static PlayFixture Song(CaptureAudioOutput output)
    {
        var f = new PlayFixture(audio: output);
        f.Chart(9, new[] { (40, 8f, 0f) }, joints: s_joints, pageStart: 1.25f);
        f.Gm.init.data_type = 1;
        f.Gm.playMusicSelect.musicInfo.bpm = 120;
        // The music is silent but for a 1 ms step at its start: where the capture shows it is song time 0.
        var mr = new float[10 * 24000];
        for (var i = 0; i < 24; i++) mr[i] = 0.5f;
        f.Gm.playerMusicData.musicDataMR = AudioClip.FromPcm(mr, 1, 24000, "MR");
        return f;
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(5, 0.75)]
    public void Clicks_sound_on_every_beat_with_the_downbeats_accented(int tempoDownPresses, double rate)
    {
        var output = new CaptureAudioOutput(Rate);
        using var f = Song(output);
        f.Start();
        f.Headless.ClickButton("Metronome");
        for (var i = 0; i < tempoDownPresses; i++) f.Headless.ClickButton("PlayCanvas/PlayState/Tempo/Down");
        Assert.True(f.Pm.Object.GetBehaviour<Metronome>()!.IsOn);
        var left = new List<float>();
        double owed = 0;
        while (f.Play.noteSyncTime < 7.2f)
        {
            owed += f.Headless.FrameTime * Rate;
            var block = output.Render((int)owed);
            owed -= (int)owed;
            for (var i = 0; i < block.Length; i += 2) left.Add(block[i]);
            f.Headless.Frame();
        }
        var pcm = left.ToArray();
        var start = Array.FindIndex(pcm, s => Math.Abs(s) > 0.02f);
        Assert.True(start >= 0, "the music was never heard");
        var onsets = Onsets(pcm, start + Rate / 100);
        var expected = new List<double> { 0.25, 0.75 };
        for (var t = 1.25; t < 7.2; t += 0.5) expected.Add(t);
        Assert.Equal(expected.Count, onsets.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var error = (onsets[i] - start) / (double)Rate - expected[i] / rate;
            Assert.True(Math.Abs(error) <= 0.001, $"beat at {expected[i]} s heard {error * 1000:F2} ms off");
            var accented = Crossings(pcm, onsets[i]) > Crossings(pcm, onsets[0]) * 1.15;
            Assert.Equal(s_downbeats.Contains(expected[i]), accented);
        }
    }

    [Fact]
    public void The_key_turns_the_metronome_on_and_off_and_it_is_kept_off_until_chosen()
    {
        using var f = Song(new CaptureAudioOutput(Rate));
        f.Start();
        var metronome = f.Pm.Object.GetBehaviour<Metronome>()!;
        Assert.False(metronome.IsOn);
        f.Headless.PressKey(Metronome.ToggleKey);
        f.Headless.Frame();
        Assert.True(metronome.IsOn);
        Assert.Equal(1, f.Game.Prefs.GetInt(PrefKeys.PlayMetronome));
        f.Headless.PressKey(Metronome.ToggleKey);
        f.Headless.Frame();
        Assert.False(metronome.IsOn);
    }

    /// <summary>First samples of each click: loud after at least 100 ms of quiet.</summary>
    static List<int> Onsets(float[] pcm, int from)
    {
        var peak = 0f;
        for (var i = from; i < pcm.Length; i++) peak = Math.Max(peak, Math.Abs(pcm[i]));
        var threshold = peak * 0.05f;
        var onsets = new List<int>();
        var quietSince = from;
        for (var i = from; i < pcm.Length; i++)
        {
            if (Math.Abs(pcm[i]) <= threshold) continue;
            if (i - quietSince >= Rate / 10) onsets.Add(i);
            quietSince = i;
        }
        return onsets;
    }

    /// <summary>Sign changes over the 8 ms after an onset: the click's pitch.</summary>
    static int Crossings(float[] pcm, int at)
    {
        var n = 0;
        for (var i = at + 1; i < Math.Min(pcm.Length, at + Rate * 8 / 1000); i++)
            if (Math.Sign(pcm[i]) != Math.Sign(pcm[i - 1]) && pcm[i] != 0) n++;
        return n;
    }
}
