/*
 * Checks the Animator by stepping a headless host frame by frame and reading the state, the
 * animated values and the event counters. Make fixes a frame at 0.125 s, so eight frames are one
 * second and the expected values can be worked out by hand. The state added first is the one that
 * plays without being asked for. A frame that takes a transition also advances the new state by
 * its own 0.125 s, and the frame counts below depend on that.
 */
using System.Numerics;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Tests.World;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A bare alpha target for the fade tracks. It starts at 1, so a clip that begins at 0 shows
    /// whether it has been applied at all.
    /// </summary>
    sealed class Fader : Behaviour, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    static (HeadlessHost Host, Animator Animator) Make(AnimatorController controller)
    {
        // 0.125 is exact in binary, so summed frame times carry no rounding error and a clip ends
        // on the expected frame.
        var host = new HeadlessHost { FrameTime = 0.125f };
        var animator = host.Engine.CreateObject("anim").AddBehaviour<Animator>();
        animator.Controller = controller;
        return (host, animator);
    }

    [Fact]
    public void Trigger_plays_the_count_down_whose_end_event_fires_once_per_play()
    {
        var ended = 0;
        var countDown = new AnimationClip("ReadyCount", 3f) { OnEnd = () => ended++ };
        var controller = new AnimatorController();
        controller.AddState("Idle").OnTrigger("Ready", "Count");
        controller.AddState("Count", countDown).ThenAfterEnd("Idle");
        var (host, animator) = Make(controller);
        using var _ = host;

        host.RunFrames(5);
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger("Ready");
        host.Frame();
        Assert.True(animator.IsInState("Count"));
        Assert.False(animator.IsTriggerSet("Ready")); // consumed
        // The transition frame already counted 0.125 s, so 22 more give 23 × 0.125 = 2.875 s, one
        // frame short of the 3 s end.
        host.RunFrames(22);
        Assert.Equal(0, ended);
        host.Frame(); // 3.0 s
        Assert.Equal(1, ended);
        Assert.True(animator.IsInState("Idle"));
        // Five seconds in Idle show that the finished clip does not fire its end event again.
        host.RunFrames(40);
        Assert.Equal(1, ended);

        animator.SetTrigger("Ready");
        // 24 × 0.125 = 3 s, counted from the frame that takes the trigger, so the second play ends
        // exactly here.
        host.RunFrames(24);
        Assert.Equal(2, ended);

        // A trigger reset before the next step does nothing.
        animator.SetTrigger("Ready");
        animator.ResetTrigger("Ready");
        host.Frame();
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Play_restarts_a_state_and_its_end_event()
    {
        var ended = 0;
        var clip = new AnimationClip("Hit", 0.25f) { OnEnd = () => ended++ };
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Hit", clip);
        var (host, animator) = Make(controller);
        using var _ = host;

        animator.Play("Hit");
        // Ten frames are 1.25 s, far past the 0.25 s clip, yet the end event may fire only once
        // per Play. The second Play names the state that is already current and still has to
        // restart it.
        host.RunFrames(10);
        animator.Play("Hit");
        host.RunFrames(10);

        Assert.Equal(2, ended);
        Assert.True(animator.IsInState("Hit")); // a one-shot clip holds its last frame
        // An unknown state name is logged, not thrown.
        animator.Play("Missing");
        Assert.True(host.Engine.Log.Contains("no state 'Missing'"));
    }

    [Fact]
    public void Bool_moves_between_states_both_ways()
    {
        var controller = new AnimatorController();
        // Both transitions test the same bool with opposite values, so just one of them can apply
        // at a time and the state follows the bool.
        controller.AddState("Idle").OnBool("PreListen", true, "Listen");
        controller.AddState("Listen", new AnimationClip("Pulse", 1f, loop: true)).OnBool("PreListen", false, "Idle");
        var (host, animator) = Make(controller);
        using var _ = host;

        host.Frame();
        animator.SetBool("PreListen", true);
        host.Frame();
        Assert.True(animator.GetBool("PreListen"));
        Assert.True(animator.IsInState("Listen"));
        // 2.5 s take the looping clip through two full cycles, so neither its wrap nor the passing
        // frames end the state.
        host.RunFrames(20);
        Assert.True(animator.IsInState("Listen")); // a bool holds, it is not consumed
        animator.SetBool("PreListen", false);
        host.Frame();
        Assert.True(animator.IsInState("Idle"));
        // Reading a bool that was never set gives false.
        Assert.False(animator.GetBool("Unknown"));
    }

    [Fact]
    public void Any_state_triggers_switch_a_spinner_on_and_off()
    {
        var controller = new AnimatorController();
        controller.AddState("Stopped");
        controller.AddState("Spinning", new AnimationClip("Spin", 1f, loop: true).AnimateRotation("", (0f, 0f), (1f, 360f)));
        // These transitions belong to no single state, so LoadingStart works from Stopped and
        // LoadingStop from Spinning without either state declaring them.
        controller.AddAnyStateTransition("Spinning").WhenTrigger("LoadingStart");
        controller.AddAnyStateTransition("Stopped").WhenTrigger("LoadingStop");
        var (host, animator) = Make(controller);
        using var _ = host;

        animator.SetTrigger("LoadingStart");
        host.RunFrames(3);
        Assert.True(animator.IsInState("Spinning"));
        // 3 × 0.125 = 0.375 s of a 360° per second turn, which is 135°.
        Assert.Equal(3 * 0.125f * 360f, animator.Transform.LocalRotation, 3);
        animator.SetTrigger("LoadingStop");
        host.Frame();
        Assert.True(animator.IsInState("Stopped"));
    }

    [Fact]
    public void Looping_clip_wraps_and_fires_its_events_every_cycle()
    {
        var ends = 0;
        var halves = 0;
        var clip = new AnimationClip("Bob", 1f, loop: true) { OnEnd = () => ends++ }
            .AnimatePosition("", (0f, Vector2.Zero), (1f, new Vector2(10, 0)))
            .AddEvent(0.5f, () => halves++);
        var controller = new AnimatorController();
        controller.AddState("Bob", clip);
        var (host, animator) = Make(controller);
        using var _ = host;

        // 1.625 s wraps to 0.625 s, so X is 10 × 0.625 = 6.25. The end was crossed once, at 1 s,
        // and the half mark twice, at 0.5 s and 1.5 s.
        host.RunFrames(13); // 1.625 s

        Assert.Equal(6.25f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(1, ends);
        Assert.Equal(2, halves);
        // The normalized time is not wrapped: it keeps the finished cycle in its whole part.
        Assert.Equal(1.625f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Tracks_drive_the_object_and_named_children()
    {
        var open = WorldScene.MakeSprite("open", 4, 4);
        var closed = WorldScene.MakeSprite("closed", 4, 4);
        // An empty path means the animator's own object, and a slash steps down to a child by
        // name. Position, scale and alpha blend between keys, while sprite and active tracks hold
        // a key's value until the next key is reached.
        var clip = new AnimationClip("Show", 1f)
            .AnimatePosition("", (0f, Vector2.Zero), (1f, new Vector2(0, 4)))
            .AnimateScale("panel", (0f, Vector2.One), (1f, new Vector2(3, 3)))
            .AnimateAlpha("panel/icon", (0f, 0f), (1f, 1f))
            .AnimateAlpha("panel/label", (0f, 1f), (1f, 0f))
            .AnimateSprite("panel/icon", (0f, closed), (0.5f, open))
            .AnimateActive("badge", (0f, false), (0.75f, true));
        var controller = new AnimatorController();
        controller.AddState("Show", clip);
        var (host, animator) = Make(controller);
        using var _ = host;
        var panel = host.Engine.CreateObject("panel", animator.Object);
        // The same kind of alpha track drives two targets: the sprite renderer's colour on icon
        // and the IAlphaTarget on label.
        var icon = host.Engine.CreateObject("icon", panel).AddBehaviour<SpriteRenderer>();
        var label = host.Engine.CreateObject("label", panel).AddBehaviour<Fader>();
        var badge = host.Engine.CreateObject("badge", animator.Object);

        host.Frame();
        Assert.False(badge.ActiveSelf);
        Assert.Same(closed, icon.Sprite);
        // Four frames in all, 0.5 s of the 1 s clip, so blended values stand halfway: the scale
        // from 1 to 3 is 2. The sprite key at 0.5 s counts as reached.
        host.RunFrames(3); // 0.5 s

        Assert.Equal(new Vector2(0, 2), animator.Transform.LocalPosition);
        Assert.Equal(new Vector2(2, 2), panel.Transform.LocalScale);
        Assert.Equal(0.5f, icon.Color.A, 4);
        Assert.Equal(0.5f, label.Alpha, 4);
        Assert.Same(open, icon.Sprite);
        Assert.False(badge.ActiveSelf);
        // Six frames make 0.75 s, exactly the key that turns the badge on.
        host.RunFrames(2);
        Assert.True(badge.ActiveSelf);
        host.RunFrames(10);
        Assert.Equal(new Vector2(0, 4), animator.Transform.LocalPosition); // holds the last key
    }

    [Fact]
    public void Missing_child_path_is_logged_and_the_rest_still_plays()
    {
        var clip = new AnimationClip("Move", 1f)
            .AnimatePosition("nowhere", (0f, Vector2.Zero), (1f, Vector2.One))
            .AnimateRotation("", (0f, 0f), (1f, 90f));
        var controller = new AnimatorController();
        controller.AddState("Move", clip);
        var (host, animator) = Make(controller);
        using var _ = host;

        // Eight frames finish the 1 s clip, so the rotation track must reach its full 90° although
        // the position track beside it found no object.
        host.RunFrames(8);

        Assert.True(host.Engine.Log.Contains("'nowhere'"));
        Assert.Equal(90f, animator.Transform.LocalRotation, 3);
    }

    [Fact]
    public void First_play_of_a_state_allocates_nothing_and_a_child_made_later_is_still_found()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle").OnTrigger("Pop", "Pop").OnTrigger("Late", "Late");
        controller.AddState("Pop", new AnimationClip("Pop", 0.5f).AnimateRotation("child", (0f, 0f), (0.5f, 90f))).ThenAfterEnd("Idle");
        controller.AddState("Late", new AnimationClip("Late", 0.5f).AnimateRotation("later", (0f, 0f), (0.5f, 45f)));
        var (host, animator) = Make(controller);
        using var _ = host;
        var child = new SceneObject("child", animator.Object);
        host.RunFrames(2);
        // Made after two frames have run, so anything the animator looked up at its start cannot
        // include this object.
        var later = new SceneObject("later", animator.Object);

        // The span covers setting the trigger, the transition and the first frames of Pop, so
        // whatever that state needs has to be prepared before this point.
        var probe = AllocationProbe.Start();
        animator.SetTrigger("Pop");
        host.RunFrames(2);
        Assert.Equal(0, probe.Bytes);
        Assert.True(child.Transform.LocalRotation > 0f);

        // With the two measured frames this makes 0.75 s, past the 0.5 s clip, so Pop has gone
        // back to Idle. Only Idle listens for Late.
        host.RunFrames(4);
        animator.SetTrigger("Late");
        host.RunFrames(8);
        Assert.Equal(45f, later.Transform.LocalRotation, 3);
        // A child found late must not leave a missing-path message behind.
        Assert.False(host.Engine.Log.Contains("later"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Update_mode_chooses_scaled_or_real_time(AnimatorUpdateMode mode, float expected)
    {
        var controller = new AnimatorController();
        controller.AddState("Fade", new AnimationClip("Fade", 1f).AnimateAlpha("", (0f, 0f), (1f, 1f)));
        var (host, animator) = Make(controller);
        using var _ = host;
        var fader = animator.Object.AddBehaviour<Fader>();
        animator.UpdateMode = mode;
        // Scaled time stands still, while four real frames add 0.5 s. In Normal mode the expected
        // 0 still differs from Fader's starting 1, so it proves that the clip's first key was
        // applied.
        host.Engine.Time.TimeScale = 0f;

        host.RunFrames(4);

        Assert.Equal(expected, fader.Alpha, 4);
    }

    [Fact]
    public void A_failing_event_is_logged_and_playback_goes_on()
    {
        var after = 0;
        // The throwing event is due on the second frame and the counting one on the fourth, so the
        // count shows that playback survived the exception.
        var clip = new AnimationClip("Boom", 1f)
            .AddEvent(0.25f, () => throw new InvalidOperationException("boom"))
            .AddEvent(0.5f, () => after++);
        var controller = new AnimatorController();
        controller.AddState("Boom", clip);
        var (host, _) = Make(controller);
        using var h = host;

        host.RunFrames(8);

        Assert.True(host.Engine.Log.Contains("boom"));
        Assert.Equal(1, after);
    }

    [Fact]
    public void Inactive_animator_stands_still()
    {
        var controller = new AnimatorController();
        controller.AddState("Fade", new AnimationClip("Fade", 1f).AnimateAlpha("", (0f, 0f), (1f, 1f)));
        var (host, animator) = Make(controller);
        using var _ = host;
        var fader = animator.Object.AddBehaviour<Fader>();
        host.Frame();
        animator.Object.SetActive(false);
        host.RunFrames(4);
        animator.Object.SetActive(true);
        host.Frame();

        // Two active frames give 0.25. A clock that ran on while inactive would give 0.75, and a
        // restart on activation 0.125.
        Assert.Equal(0.25f, fader.Alpha, 4);
    }
}
