namespace QVPlay.Game.Tests;

public sealed class PlayAllocationTests
{
    [Fact]
    public void Steady_play_of_a_dense_chart_allocates_nothing()
    {
        // Melody every 0.1 s, a held chord every second, autoplay pressing and releasing: notes come, are judged and go.
        var notes = new List<(int track, float time, float hold)>();
        for (var i = 0; i < 200; i++)
        {
            var t = 2f + i * 0.1f;
            notes.Add((40 + i * 7 % 36, t, 0f));
            if (i % 10 == 0) notes.AddRange(new[] { (16, t, 0.6f), (20, t, 0.6f), (23, t, 0.6f) });
        }
        using var f = new PlayFixture(autoPlay: true, speed: 4).Chart(30, notes);
        f.Start();
        f.RunTo(4f); // past the first notes, pools and texts at their working size

        var probe = AllocationProbe.Start();
        f.Headless.RunFrames(600);
        var allocated = probe.Bytes;

        Assert.Equal(0, allocated);
        Assert.True(f.ScoreInfo.i_Perfect > 100, $"{f.ScoreInfo.i_Perfect} perfect");
        Assert.Equal(0, f.ScoreInfo.i_Miss);
    }

    [Fact]
    public void Midi_notes_played_along_allocate_nothing()
    {
        var notes = Enumerable.Range(0, 100).Select(i => (40 + i % 12, 2f + i * 0.2f, 0f)).ToList();
        using var f = new PlayFixture(autoPlay: true).Chart(30, notes);
        f.Start();
        var receiver = f.Engine.Find(MIDIInput.ReceiverName)!;
        // the texts a device sends, made before counting as the driver keeps them: keys of the chart and keys beside it
        var on = Enumerable.Range(0, 12).Select(k => $"0|144|{48 + k * 3}|100").ToArray();
        var off = Enumerable.Range(0, 12).Select(k => $"0|128|{48 + k * 3}|0").ToArray();
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                f.Engine.Input.MessageTimestamp = f.Engine.Input.FrameTimestamp;
                Assert.True(receiver.SendMessage("MidiMessageNoteOn", on[i % 12]));
                f.Headless.Frame();
                Assert.True(receiver.SendMessage("MidiMessageNoteOff", off[i % 12]));
                f.Engine.Input.MessageTimestamp = 0;
                f.Headless.Frame();
            }
        }
        f.RunTo(3f);
        Play(60);

        var probe = AllocationProbe.Start();
        Play(300);
        Assert.Equal(0, probe.Bytes);
    }
}
