/*
 * Plays a one-second sine through the mixer and the OpenAL output, then checks the WAV file that
 * WaveBackend has the device write. The play position is followed while the clip runs; length,
 * pitch and level are measured from the file once the mixer is disposed.
 */
using System.Diagnostics;
using QVPlay.Desktop.Audio;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Desktop.Tests.Audio;

/// <summary>
/// Test classes that open the device join this collection because they share one output file, so
/// they must not run side by side.
/// </summary>
[CollectionDefinition(nameof(OpenAlDevice), DisableParallelization = true)]
public class OpenAlDevice { }

[Collection(nameof(OpenAlDevice))]
public class OpenAlOutputTests
{
    [Fact]
    public void The_real_output_path_writes_the_mix()
    {
        var log = new Log { Sink = null };
        long lastPosition = -1;
        bool monotonic = true;
        using (var mixer = new AudioMixer(AudioOutputs.CreateBest(log), log))
        {
            var output = Assert.IsType<OpenAlOutput>(mixer.Output);
            Assert.True(output.HasLatencyExtension);
            var source = mixer.CreateSource("Effect");
            source.Clip = Tones.SineClip(440, 1.0, 44100, amplitude: 0.5f);
            source.Play();
            mixer.Update();

            var clock = Stopwatch.StartNew();
            while (source.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(5);
                mixer.Update();
                long p = source.TimeSamples;
                // IsPlaying is read again after the position, so a position taken once the clip
                // has ended is not compared.
                if (source.IsPlaying && p < lastPosition) monotonic = false;
                if (source.IsPlaying) lastPosition = p;
            }
            Assert.False(source.IsPlaying, "the clip never finished");
        }
        Assert.True(monotonic, "position went backwards");
        Assert.InRange(lastPosition, 44100 * 0.9, 44100);

        var (rate, channels, samples) = FloatWav.Read(WaveBackend.File);
        Assert.Equal(48000, rate);
        Assert.Equal(2, channels);
        var left = PcmAnalysis.Channel(samples, 0);
        int start = PcmAnalysis.FirstAbove(left, 0.05f);
        int end = PcmAnalysis.EndAbove(left, 0.05f);
        Assert.True(start >= 0, "no tone in the device mix");
        Assert.Equal(left, PcmAnalysis.Channel(samples, 1));
        // A machine too busy to refill the queue in time inserts gaps (and says so); length, pitch and level hold otherwise.
        if (log.Contains("underrun")) return;
        Assert.True(Math.Abs((end - start) / 48000.0 - 1) < 0.01, $"tone of {(end - start) / 48000.0} s");
        // Skips 0.1 s after the onset and takes 0.5 s, keeping both ends of the tone out of the
        // measurement.
        var middle = left.AsSpan(start + 4800, 24000);
        Assert.InRange(PcmAnalysis.Frequency(middle, 48000), 440 * 0.995, 440 * 1.005);
        // A sine of amplitude 0.5 has an RMS of about 0.354, or -9.03 dB.
        Assert.InRange(PcmAnalysis.RmsDecibels(middle), 20 * Math.Log10(0.5 / Math.Sqrt(2)) - 0.2, 20 * Math.Log10(0.5 / Math.Sqrt(2)) + 0.2);
    }
}
