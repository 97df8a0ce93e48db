using System.Numerics;
using QVPlay.Desktop.Midi;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The latency calibration in a lobby of the embedded server, played like a person: the settings' Latency button,
/// the stepper and start buttons, hits timed on the key "1", on a MIDI keyboard through the driver and on the hit pad.
/// </summary>
public sealed class CalibrationServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    static Vector2 Centre(SceneObject o)
    {
        var r = o.Transform.RootRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    static HeadlessHost Settled(HeadlessHost h)
    {
        h.Frame();
        h.Frame();
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true } && LM.For(h.Engine) != null, 20), "the lobby never showed");
        return h;
    }

    /// <summary>A lobby with the calibration opened from the settings' Latency button.</summary>
    HeadlessHost OpenFromSettings(string key)
    {
        var h = Settled(server.Lobby(key));
        Assert.False(SyncSet.For(h.Engine)!.IsShown);
        h.ClickObject("BtnSetting");
        h.ClickObject("BtnCalibration");
        Assert.True(SyncSet.For(h.Engine)!.IsShown, "the calibration never opened");
        Assert.Equal(GM.LobbyState.SYNC, GM.For(h.Engine).lobbyState);
        return h;
    }

    static SyncInput Input(HeadlessHost h) => h.Engine.Find(MIDIInput.ReceiverName)!.GetBehaviour<SyncInput>()!;

    /// <summary>Runs frames to just before calibration clock <paramref name="clock"/>, then hits at its exact moment.</summary>
    static void HitAt(HeadlessHost h, float clock, Action<double> hit)
    {
        var set = SyncSet.For(h.Engine)!;
        Assert.True(h.RunUntil(() => set.noteSyncTime + h.FrameTime > clock, 3000), $"the clock never came to {clock}");
        Assert.True(set.syncStart, $"the run ended before {clock}");
        hit(h.Input.FrameTimestamp + (clock - set.noteSyncTime));
        h.Frame();
    }

    static Action<double> Key1(HeadlessHost h) => at =>
    {
        h.KeyDown(Key.D1, at);
        h.Frame();
        h.KeyUp(Key.D1);
    };

    static Action<double> Pad(HeadlessHost h) => at =>
    {
        var pad = Centre(h.Engine.Find("LobbyCanvas/SyncSet/Panel/HitPad")!);
        var px = h.Engine.Screen.CanvasToPixels(pad);
        h.MouseDown(px, at: at);
        h.Frame();
        h.MouseUp(px);
    };

    static Action<double> Midi(HeadlessHost h, TestPorts ports, MidiDriver driver, byte note = 60, byte velocity = 90) => at =>
    {
        ports.Deliver!(new MidiMessage(0, 0x90, note, velocity, at));
        driver.Pump(h.Engine);
    };

    static void EndOfRun(HeadlessHost h)
    {
        var set = SyncSet.For(h.Engine)!;
        Assert.True(h.RunUntil(() => !set.syncStart, 3000), "the run never ended");
    }

    [Fact]
    public void Hits_at_known_distances_are_judged_like_notes_and_the_step_nearest_their_mean_is_taken_with_one_press()
    {
        var key = server.Account("judge@calibration.test", "Metronome");
        using var h = OpenFromSettings(key);
        var prefs = h.Engine.GetService<IPreferences>();
        var set = SyncSet.For(h.Engine)!;
        var ports = new TestPorts();
        using var driver = MidiDriver.Start(ports, h.Engine.Log, MidiSetup.Receiver, MidiSetup.NoteOnOperation, MidiSetup.NoteOffOperation, MidiSetup.OtherOperation)!;
        Assert.NotNull(ports.Deliver);

        // The stepper stops at +2 and is stored at once; then down to −10 steps (−0.5 s).
        for (var i = 0; i < 3; i++) h.ClickObject("BtnSyncUp");
        Assert.Equal(("1.0", 2), (set.mTextSync!.Value, prefs.GetInt(PrefKeys.SyncTime)));
        for (var i = 0; i < 12; i++) h.ClickObject("BtnSyncDown");
        Assert.Equal(("-5.0", -10), (set.mTextSync.Value, prefs.GetInt(PrefKeys.SyncTime)));

        h.ClickObject("BtnStartStop");
        Assert.True(set.syncStart);
        Assert.NotNull(set.clip);
        var judged = Input(h).mText!;
        // Hits before the first note's window are flashed but not judged.
        HitAt(h, 1.4f, Key1(h));
        Assert.Equal("", judged.Value);
        Assert.DoesNotContain(true, set.noteArray);

        // (distance from the note on the clock, input, judgement); the clock is 0.5 s behind the clip, so the
        // first hit lands 3.5 s into the clip.
        var hits = new (float distance, Action<double> input, string judgement)[]
        {
            (0.00f, Key1(h), "Perfect"),
            (0.10f, Key1(h), "Great"),
            (0.20f, Key1(h), "Good"),
            (-0.35f, Key1(h), "Miss"),
            (0.05f, Midi(h, ports, driver), "Perfect"),
            (0.12f, Midi(h, ports, driver), "Great"),
            (0.16f, Midi(h, ports, driver), "Good"),
            (0.14f, Pad(h), "Great"),
            (0.26f, Pad(h), "Good"),
            (0.32f, Pad(h), "Miss"),
        };
        for (var n = 0; n < hits.Length; n++)
        {
            var (distance, input, judgement) = hits[n];
            if (n == 1) HitAt(h, SyncJudge.NoteTime(0) + 0.2f, Key1(h)); // a second hit on note 0 shows nothing new
            if (n == 5)
            {
                // too soft, and off the keyboard: no hits
                HitAt(h, SyncJudge.NoteTime(n) - 0.4f, Midi(h, ports, driver, velocity: 2));
                HitAt(h, SyncJudge.NoteTime(n) - 0.3f, Midi(h, ports, driver, note: 109));
                Assert.False(set.noteArray[n]);
            }
            HitAt(h, SyncJudge.NoteTime(n) + distance, input);
            Assert.True(set.noteArray[n], $"note {n} was not judged");
            Assert.Equal((n, judgement), (n, judged.Value));
        }
        Assert.Equal(10, set.Summary.Count);

        EndOfRun(h);
        Assert.Equal("00:00", set.mTextTimer!.Value);
        // As judged the hits came 100 ms late on average (a spread of 175 ms); on the clip they came 0.6 s late,
        // so the step of −0.6 s centres them.
        Assert.StartsWith("10 of 10 notes hit: 100 ms late on average, spread 175 ms.", set.txtSummary!.Value);
        Assert.Contains("Suggested offset: -6.0.", set.txtSummary.Value);
        Assert.Equal(-10, prefs.GetInt(PrefKeys.SyncTime));
        var offer = h.Engine.Find("LobbyCanvas/SyncSet/Panel/BtnSuggestion")!;
        Assert.Equal("Use -6.0", offer.Find("Label")!.GetBehaviour<QVPlay.Engine.Ui.Text>()!.Value);
        h.ClickObject(offer);
        Assert.Equal(-12, prefs.GetInt(PrefKeys.SyncTime));
        Assert.Equal("-6.0", set.mTextSync.Value);
        Assert.False(offer.ActiveSelf);
        Assert.Empty(server.Errors);
    }

    [Fact]
    public void A_suggestion_left_alone_changes_nothing_and_closing_goes_back_to_the_settings()
    {
        var key = server.Account("leave@calibration.test", "Steady");
        using var h = OpenFromSettings(key);
        var prefs = h.Engine.GetService<IPreferences>();
        var set = SyncSet.For(h.Engine)!;
        h.ClickObject("BtnStartStop");
        for (var n = 0; n < CalibrationSummary.FewestHits; n++) HitAt(h, SyncJudge.NoteTime(n) + 0.2f, Key1(h));
        EndOfRun(h);
        Assert.Contains("Suggested offset: -2.0.", set.txtSummary!.Value);

        h.ClickObject("LobbyCanvas/SyncSet/Panel/BtnClose");
        Assert.False(set.IsShown);
        Assert.False(prefs.HasKey(PrefKeys.SyncTime));
        Assert.Equal(1, prefs.GetInt(PrefKeys.SyncPanel));
        Assert.Equal(GM.LobbyState.SETTING, GM.For(h.Engine).lobbyState);
        Assert.True(Setting.For(h.Engine)!.IsShown);
    }

    [Fact]
    public void The_calibration_opens_by_itself_on_the_first_visit_and_never_again_once_closed()
    {
        var key = server.Account("first@calibration.test", "Newcomer");
        using var h = Settled(server.Lobby(key, firstVisit: true));
        var gm = GM.For(h.Engine);
        var set = SyncSet.For(h.Engine)!;
        Assert.True(set.IsShown, "the first visit did not open the calibration");
        Assert.Equal(GM.LobbyState.SYNC, gm.lobbyState);
        Assert.False(LM.For(h.Engine)!.lobbySound.audioSourceBGM!.IsPlaying);

        // A run closed half-way stops its clip; the back key closes the panel as its close button does.
        h.ClickObject("BtnStartStop");
        h.RunSeconds(2);
        Assert.True(set.audiosource!.IsPlaying);
        h.PressKey(Key.Escape);
        Assert.False(LM.For(h.Engine)!.msgPopup.IsOpen);
        Assert.False(set.IsShown);
        Assert.False(set.audiosource.IsPlaying);
        Assert.False(set.syncStart);
        Assert.False(set.txtSummary!.Object.ActiveSelf, "a run cut short has no summary");
        Assert.Equal(GM.LobbyState.MENU, gm.lobbyState);
        Assert.Equal(1, h.Engine.GetService<IPreferences>().GetInt(PrefKeys.SyncPanel));

        h.Engine.Scenes.Load(LobbyScene.Name);
        Settled(h);
        Assert.False(SyncSet.For(h.Engine)!.IsShown);
        Assert.Equal(GM.LobbyState.MENU, gm.lobbyState);
    }

    /// <summary>One MIDI input whose bytes the test hands over, stamped with the moment they arrived.</summary>
    sealed class TestPorts : IMidiPortSource
    {
        readonly MidiPort[] _ports = { new("test-keys", "Test Keys") };

        public Action<MidiMessage>? Deliver { get; private set; }

        public IReadOnlyList<MidiPort> List() => _ports;

        public IMidiInput Open(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged)
        {
            Deliver = deliver;
            return new Input(port);
        }

        sealed class Input(MidiPort port) : IMidiInput
        {
            public MidiPort Port => port;
            public bool Connected => true;
            public void Dispose() { }
        }
    }
}
