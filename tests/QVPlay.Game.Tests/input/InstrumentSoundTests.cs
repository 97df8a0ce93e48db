/*
 * Tests when key, pad and MIDI strikes make the instrument sound, and that a strike already
 * sounded on arrival is judged at its frame without sounding again. Struck does the shared work:
 * it starts a chart, brings the clock to its first note, runs the given strike and returns the
 * audio rendered after it. The tests then measure that audio's peak or first audible sample. Tests
 * of early sound call InstrumentSound from a second thread and run no frame before the audio is
 * read.
 */
using QVPlay.Engine.Audio;
using QVPlay.Engine.Input;
using QVPlay.Testing.Audio;

namespace QVPlay.Game.Tests;

public class InstrumentSoundTests
{
    /// <summary>
    /// A fixed device list; subscribing to its event does nothing, so the connected devices stay
    /// the same throughout a test.
    /// </summary>
    sealed class StubDevices(params string[] names) : IMidiDevices
    {
        public IReadOnlyList<string> ConnectedDevices { get; } = names;
        public event Action<IReadOnlyList<string>>? DevicesChanged { add { } remove { } }
    }

    /// <summary>
    /// The preference and the device service are in place before Install, so both can decide
    /// whether keys sound. The song is then brought to its first note (track 40 for piano, 4 for
    /// pads), so a strike there can also be judged.
    /// </summary>
    static float[] Struck(bool piano, string? mode, bool deviceConnected, Action<PlayFixture> strike)
    {
        var capture = new CaptureAudioOutput();
        using var f = new PlayFixture(piano: piano, seed: p =>
        {
            if (mode != null) p.SetString(InstrumentSound.PreferenceKey, mode);
        }, audio: capture).Chart(10, new[] { (piano ? 40 : 4, 3f, 0f) });
        if (deviceConnected) f.Engine.SetService<IMidiDevices>(new StubDevices("Digital Piano"));
        // Not in the background, so the strike does not race the installation.
        InstrumentSound.Install(f.Engine, null, inBackground: false);
        f.Start();
        f.RunToNote(0);
        // Takes off audio from before the strike, so that the returned samples begin with it.
        capture.Render(256);
        strike(f);
        return PcmAnalysis.Left(capture.Render(4800));
    }

    /// <summary>
    /// In these messages 144 is MIDI's note-on status, followed by the note and its velocity. Note
    /// 60 is middle C, piano key 40, the track of the chart's note.
    /// </summary>
    static void Midi(PlayFixture f, string midi) =>
        Assert.True(f.Engine.Find("GamePlay")!.SendMessage("MidiMessageNoteOn", midi));

    /// <summary>
    /// With no stored mode the result is that of automatic: silent with a device connected, heard
    /// without one. On and off decide regardless of devices.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]          // automatic: the keyboard plays its own sound
    [InlineData(null, false, true)]
    [InlineData("automatic", true, false)]
    [InlineData("on", true, true)]
    [InlineData("off", false, false)]
    public void A_midi_key_sounds_by_the_setting_and_the_devices_connected(string? mode, bool connected, bool heard)
    {
        var pcm = Struck(true, mode, connected, f => Midi(f, "0|144|60|100"));
        Assert.Equal(heard, PcmAnalysis.Peak(pcm) > 0.001f);
    }

    [Fact]
    public void A_computer_key_press_sounds_and_its_velocity_is_fixed()
    {
        // A velocity of 20 gives the quiet reference; the computer key must peak at more than
        // twice its level.
        var soft = Struck(true, null, false, f => Midi(f, "0|144|60|20"));
        var key = Struck(true, null, false, f => KeyboardTouch.Press(f.Engine, 40));
        Assert.True(PcmAnalysis.Peak(key) > 2 * PcmAnalysis.Peak(soft), "a soft MIDI strike should sound quieter than a key");
    }

    [Fact]
    public void A_key_clicked_with_the_mouse_sounds()
    {
        var pcm = Struck(true, null, false, f =>
        {
            f.Headless.MouseDown(f.KeyPixel(40));
            // The click takes effect when a frame reads the mouse.
            f.Headless.Frame();
        });
        Assert.True(PcmAnalysis.Peak(pcm) > 0.001f, "the clicked key was silent");
    }

    [Fact]
    public void A_midi_note_sounds_from_its_own_thread_before_any_frame_and_its_frame_judges_it_without_striking_again()
    {
        var early = Struck(true, null, false, f =>
        {
            var sound = f.Engine.GetService<InstrumentSound>();
            var played = false;
            var reader = new Thread(() => played = sound.PlayArrival(noteOn: true, note: 60, velocity: 100));
            reader.Start();
            // Waits for the reader, so its result is set and the note struck before the audio is
            // rendered. The assertion stays on the test's thread, where a failure is reported as
            // one.
            reader.Join();
            Assert.True(played, "the note was not played on arrival");
        });
        Assert.True(PcmAnalysis.Peak(early) > 0.001f, "the note played on arrival was silent");

        // Delivered at its frame marked as played: judged, and nothing more sounds.
        var judged = Struck(true, null, false, f =>
        {
            // The flag applies to the message delivered while it is set, so it is cleared straight
            // after.
            f.Engine.Input.MessageSounded = true;
            Midi(f, "0|144|60|100");
            f.Engine.Input.MessageSounded = false;
            // The silence below proves something just because the note was still received and
            // judged.
            Assert.Equal(1, f.ScoreInfo.i_Perfect);
        });
        Assert.True(PcmAnalysis.Peak(judged) < 0.001f, "a note played on arrival sounded again at its frame");
    }

    [Fact]
    public void A_computer_key_sounds_from_the_key_reader_before_any_frame_and_its_frame_judges_it_without_striking_again()
    {
        // Q plays C4 (key 40) with the bottom row at C3.
        var early = Struck(true, null, false, f =>
        {
            var sound = f.Engine.GetService<InstrumentSound>();
            var played = false;
            var reader = new Thread(() => played = sound.PlayKeyArrival(Key.Q, down: true, at: f.Headless.Clock));
            reader.Start();
            reader.Join();
            Assert.True(played, "the key was not played on arrival");
        });
        Assert.True(PcmAnalysis.Peak(early) > 0.001f, "the key played on arrival was silent");

        var judged = Struck(true, null, false, f =>
        {
            f.Engine.Input.QueueKey(Key.Q, true, 0, sounded: true);
            f.Headless.Frame();
            // The release is marked as sounded too and gets its own frame, so the key is not left
            // held.
            f.Engine.Input.QueueKey(Key.Q, false, 0, sounded: true);
            f.Headless.Frame();
            Assert.Equal(1, f.ScoreInfo.i_Perfect);
        });
        Assert.True(PcmAnalysis.Peak(judged) < 0.001f, "a key played on arrival sounded again at its frame");
    }

    [Fact]
    public void Keys_on_the_reader_wait_for_an_octave_change_to_reach_a_frame_and_let_go_of_what_they_struck()
    {
        var pcm = Struck(true, null, false, f =>
        {
            var sound = f.Engine.GetService<InstrumentSound>();
            // Slightly after the current frame, so the octave change is still pending when Z
            // arrives.
            var at = f.Headless.Clock + 0.001;
            // The octave key itself is the frame's; until a frame has moved the octave, notes are the frames' too.
            Assert.False(sound.PlayKeyArrival(Key.Right, true, at));
            Assert.False(sound.PlayKeyArrival(Key.Z, true, at));
            // The press was left to the frame, so there is nothing here for the release to lift.
            Assert.False(sound.PlayKeyArrival(Key.Z, false, at));
            f.Headless.KeyDown(Key.Right, at);
            f.Headless.Frame();
            // Z is C4 now; its release lifts it once.
            Assert.True(sound.PlayKeyArrival(Key.Z, true, f.Headless.Clock));
            Assert.False(sound.PlayKeyArrival(Key.Z, true, f.Headless.Clock), "a held key's repeat struck again");
            Assert.True(sound.PlayKeyArrival(Key.Z, false, f.Headless.Clock));
            Assert.False(sound.PlayKeyArrival(Key.Z, false, f.Headless.Clock));
            // Escape plays no note, so the reader leaves it to the frame.
            Assert.False(sound.PlayKeyArrival(Key.Escape, true, f.Headless.Clock));
        });
        Assert.True(PcmAnalysis.Peak(pcm) > 0.001f, "the key struck on arrival was silent");
    }

    [Fact]
    public void A_pad_sounds_its_drum()
    {
        // The drum must be audible within the first 256 samples after the strike.
        var pcm = Struck(false, null, false, f => KeyboardTouch.Press(f.Engine, 4));
        Assert.InRange(PcmAnalysis.FirstAbove(pcm, 0.001f), 0, 255);
    }

    [Theory]
    [InlineData(false)] // headless hosts: no soundfont is looked for
    [InlineData(true)]  // the window program
    public void The_composition_root_installs_the_instrument_when_the_host_asks(bool asked)
    {
        using var g = new GameHost(wholeGame: false);
        g.Settings.InstrumentSound = asked;
        // A fresh name that matches no file, so the service has to be registered even without a
        // soundfont to load.
        g.Settings.SoundFont = Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid().ToString("N") + ".sf2");
        g.Session.Install();
        Assert.Equal(asked, g.Engine.TryGetService<InstrumentSound>(out _));
    }
}
