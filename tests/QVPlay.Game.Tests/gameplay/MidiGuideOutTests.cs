/*
 * Records what the guide part sends to a fake MIDI output, each message stamped with the song
 * clock, then compares the bytes and their times with the chart. Dropping the chosen output must
 * bring the guide track back on the speakers.
 */
namespace QVPlay.Game.Tests;

public class MidiGuideOutTests
{
    sealed class FakeOutputs : IMidiOutputs
    {
        public readonly List<(byte Status, byte Key, byte Velocity, float At)> Sent = [];
        /// <summary>
        /// Set only after Start, when the play clock can be read; Send would throw if a message
        /// came earlier.
        /// </summary>
        public Func<float>? Clock;
        public IReadOnlyList<string> Outputs => ["Lit Keys"];
        public string? ChosenOutput { get; private set; } = "Lit Keys";
        public void ChooseOutput(string? name) => ChosenOutput = name;
        public bool Ready => ChosenOutput != null;
        public void Send(byte status, byte data1, byte data2) => Sent.Add((status, data1, data2, Clock!()));
    }

    [Fact]
    public void The_guide_part_goes_out_as_each_note_is_due_and_the_guide_track_is_silent_meanwhile()
    {
        using var f = new PlayFixture().Chart(8, new[] { (40, 2f, 0f), (44, 3f, 1f) });
        var outputs = new FakeOutputs();
        f.Engine.SetService<IMidiOutputs>(outputs);
        f.Start();
        outputs.Clock = () => f.Play.noteSyncTime;
        f.RunTo(4.5f);
        // Chart key 40 goes out as MIDI note 60, an offset of 20. 0x90 is note on and 0x80 note
        // off.
        Assert.Equal([(0x90, 60, 80), (0x80, 60, 0), (0x90, 64, 80), (0x80, 64, 0)], outputs.Sent.Select(s => ((int)s.Status, (int)s.Key, (int)s.Velocity)));
        // The plain note at 2 s has no length and is released 0.25 s later; the long one runs its
        // full second, from 3 s to 4 s. Each message may be up to 1/30 s late but never early.
        float[] due = [2f, 2.25f, 3f, 4f];
        for (var i = 0; i < due.Length; i++) Assert.InRange(outputs.Sent[i].At, due[i], due[i] + 1 / 30f);
        Assert.True(f.Pm.playSound.audioSourceVoice.Mute);
        outputs.ChooseOutput(null);
        f.Headless.Frame();
        Assert.False(f.Pm.playSound.audioSourceVoice.Mute);
    }
}
