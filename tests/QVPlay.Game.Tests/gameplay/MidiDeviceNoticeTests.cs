/*
 * Runs a song with fake MIDI services and takes the chosen output, then the chosen input, away and
 * back. The output is polled, so its changes show after the next frame; the input reports through
 * an event, so its notice changes at once. Muting of the guide voice is checked along with the
 * text, since the two must agree on where the guide part sounds.
 */
namespace QVPlay.Game.Tests;

/// <summary>The chosen MIDI devices going away and coming back during a song: the game falls back and says so.</summary>
public class MidiDeviceNoticeTests
{
    sealed class FakeOutputs : IMidiOutputs
    {
        public bool Plugged = true;
        public IReadOnlyList<string> Outputs => Plugged ? ["Lit Keys"] : [];
        /// <summary>
        /// The choice stays set while the device is away, which lets the notice name it and
        /// recognise its return.
        /// </summary>
        public string? ChosenOutput => "Lit Keys";
        public void ChooseOutput(string? name) { }
        public bool Ready => Plugged;
        public void Send(byte status, byte data1, byte data2) { }
    }

    sealed class FakeInputs : IMidiDevices
    {
        public IReadOnlyList<string> ConnectedDevices { get; set; } = ["Stage Piano", "Pads"];
        public event Action<IReadOnlyList<string>>? DevicesChanged;
        public string? ChosenInput => "Stage Piano";
        /// <summary>
        /// Stores the new list before raising the event, so a handler that reads ConnectedDevices
        /// sees the same devices it was passed.
        /// </summary>
        public void Plug(params string[] devices) => DevicesChanged?.Invoke(ConnectedDevices = devices);
    }

    [Fact]
    public void An_unplugged_device_is_told_on_the_play_screen_and_so_is_its_return()
    {
        using var f = new PlayFixture().Chart(40, [(40, 30f, 0f)]);
        var (outputs, inputs) = (new FakeOutputs(), new FakeInputs());
        // Both services are registered before the song starts, so the play scene finds them from
        // its first frame.
        f.Engine.SetService<IMidiOutputs>(outputs);
        f.Engine.SetService<IMidiDevices>(inputs);
        f.Start();
        var notice = f.Engine.Find("PlayCanvas/MidiNotice")!.GetBehaviour<MidiDeviceNotice>()!;
        Assert.False(notice.IsShown, "nothing to tell while both devices are there");
        Assert.True(f.Pm.playSound.audioSourceVoice.Mute, "the guide part goes out, not to the speakers");

        outputs.Plugged = false;
        f.Headless.Frame();
        Assert.True(notice.IsShown);
        Assert.Equal("Lit Keys unplugged: the guide part plays here", notice.textNotice!.Value);
        Assert.False(f.Pm.playSound.audioSourceVoice.Mute);
        // Writes a picture only when the variable names a folder; otherwise the test leaves no
        // file behind.
        if (Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS") is { Length: > 0 } folder)
            f.Headless.SavePng(Path.Combine(folder, "play-midi-unplugged.png"), new QVPlay.Engine.Drawing.Color(0.04f, 0.035f, 0.09f));
        // it goes after a while, though the output is still away
        f.RunTo(f.Play.noteSyncTime + MidiDeviceNotice.ShownSeconds + 0.1f);
        Assert.False(notice.IsShown);

        outputs.Plugged = true;
        f.Headless.Frame();
        Assert.Equal((true, "Lit Keys is back: the guide part goes to it"), (notice.IsShown, notice.textNotice.Value));
        Assert.True(f.Pm.playSound.audioSourceVoice.Mute);

        inputs.Plug("Pads");
        Assert.Equal("Stage Piano unplugged: playing from all inputs", notice.textNotice.Value);
        // Two devices are connected again, as at the start, but neither is the chosen one.
        // Presence goes by name, not by count, so the notice must not announce a return.
        inputs.Plug("Pads", "Pads");
        Assert.Equal("Stage Piano unplugged: playing from all inputs", notice.textNotice.Value);
        inputs.Plug("Pads", "Stage Piano");
        Assert.Equal("Stage Piano is back: playing from it", notice.textNotice.Value);
    }
}
