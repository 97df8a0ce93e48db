/*
 * Checks how FrameActivity tells a frame that changed from one that repeats, and how long a still
 * screen may wait for its next timer. Still builds a headless host with one scene and runs a first
 * frame as the baseline; Fixture.Frame then runs a frame and has Observe compare it with the one
 * before. Because each observation becomes the next one's baseline, the number and order of Frame
 * calls decide what a test sees.
 */
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Tests.Core;

public class FrameActivityTests
{
    /// <summary>One sprite and one text, each changeable between frames.</summary>
    public sealed class Scene : IDrawSource
    {
        public readonly Texture Texture = new("t", 1, 1, [255, 255, 255, 255]);
        public readonly TextStyle Style = new();
        public RectF Dest = new(10, 10, 50, 50);
        public string Text = "score 10";

        public int DrawLayer => 0;

        public void Draw(DrawList list)
        {
            list.AddSprite(Texture, new RectF(0, 0, 1, 1), Dest, Color.White, null);
            list.AddText(Text, Style, new RectF(0, 100, 300, 40), Color.White, null);
        }
    }

    /// <summary>
    /// Keeps the activity with its host, as its answers depend on the frames it has already
    /// observed there. Disposing it ends the host.
    /// </summary>
    public sealed record Fixture(HeadlessHost Host, Scene Scene, FrameActivity Activity, AudioClip Clip) : IDisposable
    {
        public bool Frame()
        {
            Host.Frame();
            return Activity.Observe(Host.Engine);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The first frame has nothing before it to be compared with, so it is run here and its result
    /// dropped. The clip has 48000 * 2 * 10 samples, ten seconds of stereo, far more than the few
    /// frames of a test.
    /// </summary>
    static Fixture Still()
    {
        var host = TestHosts.Headless();
        var scene = new Scene();
        host.Engine.AddDrawSource(scene);
        var clip = AudioClip.FromPcm(new float[48000 * 2 * 10], 2, 48000, "ten seconds");
        var f = new Fixture(host, scene, new FrameActivity(), clip);
        f.Frame();
        return f;
    }

    /// <summary>
    /// Each row gives a change and whether the next frame must count as moving. Text is compared by
    /// its characters, so an equal string built anew stands still. The looping clip runs one extra
    /// frame inside its change, which takes up the start of playback and leaves only the steady
    /// loop to be judged.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "a sprite moved", f => f.Scene.Dest = f.Scene.Dest with { X = 11 }, true },
        { "a texture's pixels changed", f => f.Scene.Texture.MarkChanged(), true },
        { "a text changed", f => f.Scene.Text = "score 11", true },
        { "a text made again with the same words", f => f.Scene.Text = string.Concat("score ", "10"), false },
        { "a key pressed", f => f.Host.KeyDown(Key.A), true },
        { "the mouse moved", f => f.Host.MouseMove(new(5, 5)), true },
        { "a level set", f => f.Host.Engine.Audio.SetFloat("BGM", -3), true },
        { "a looping clip started earlier", f => { Play(f, loop: true); f.Frame(); }, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_moves_when_its_picture_input_or_sound_changes(string what, Action<Fixture> change, bool moves)
    {
        using var f = Still();
        // Proves the scene is still before the change, so a true result below can come only from
        // the change.
        Assert.False(f.Frame(), "a repeated frame stands still");
        change(f);
        Assert.True(moves == f.Frame(), what);
    }

    static AudioSource Play(Fixture f, bool loop)
    {
        var source = f.Host.Engine.Audio.CreateSource("BGM");
        source.Clip = f.Clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    [Fact]
    public void A_clip_playing_to_its_end_and_a_request_under_way_keep_every_frame_moving()
    {
        using var f = Still();
        var source = Play(f, loop: false);
        f.Frame();
        Assert.True(f.Frame(), "the clip's end is awaited");
        source.Stop();
        // The frame right after the stop may still report the change, so its result is not
        // checked; the next one must stand still.
        f.Frame();
        Assert.False(f.Frame());

        var probe = f.Host.Engine.CreateObject("p").AddBehaviour<Probe>();
        var request = new FakeOperation();
        probe.StartTask(probe.Routine(request));
        f.Frame();
        Assert.True(f.Frame(), "a request is awaited");
        request.IsDone = true;
        f.Frame();
        Assert.False(f.Frame());
    }

    [Fact]
    public void The_first_timed_wait_tells_when_a_still_screen_must_wake()
    {
        using var f = Still();
        // With no timed wait the answer is infinity, not zero, so a caller taking a minimum needs
        // no special case.
        Assert.Equal(double.PositiveInfinity, FrameActivity.SecondsToTimer(f.Host.Engine));
        var probe = f.Host.Engine.CreateObject("p").AddBehaviour<Probe>();
        probe.StartTask(probe.Routine(new WaitSecondsUnscaled(2f)));
        probe.StartTask(probe.Routine(new WaitSeconds(3f)));
        f.Host.Engine.Time.TimeScale = 4f; // three seconds of game time are 0.75 s of real time
        // No frame runs after the tasks start, so both waits are whole: 2 s unscaled against 3 / 4
        // = 0.75 s, and the shorter wins.
        Assert.Equal(0.75, FrameActivity.SecondsToTimer(f.Host.Engine), 3);
        f.Host.Engine.Time.TimeScale = 0f; // frozen game time never wakes
        Assert.Equal(2, FrameActivity.SecondsToTimer(f.Host.Engine), 3);
    }
}
