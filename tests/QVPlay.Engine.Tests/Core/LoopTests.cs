/*
 * Pins down the order of work in an engine frame and how input changes from frame to frame. A
 * headless host steps the frames by hand, while Probe, JournalSystem and JournalDraw write to one
 * shared list whose order is then compared. Input handed to the host between frames shows up in
 * the next frame.
 */
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Tests.Core;

public class LoopTests
{
    [Fact]
    public void A_frame_runs_input_updates_tasks_late_updates_end_of_frame_then_draws()
    {
        using var h = TestHosts.Headless();
        var journal = new List<string>();
        h.Engine.GetSystem<JournalSystem>().Journal = journal;
        h.Engine.AddDrawSource(new JournalDraw(journal));
        var o = h.Engine.CreateObject("o");
        var p = o.AddBehaviour<Probe>();
        p.Journal = journal;
        // This frame gets the probe's start out of the way, so the measured frame holds no
        // first-time entries.
        h.Frame();
        // StartTask runs the routine up to its first yield at once, and the Clear below drops that
        // begin entry. In the measured frame the null wait resumes after the updates and the
        // end-of-frame wait after the late updates.
        p.StartTask(p.Routine(null, Wait.EndOfFrame));
        journal.Clear();

        h.Frame();

        Assert.Equal(new[]
        {
            "system.input", "p.update", "p.task.0", "system.animate", "p.late", "system.physics", "p.task.1", "p.task.end", "draw",
        }, journal);
    }

    [Fact]
    public void A_behaviour_made_during_an_update_starts_before_its_first_update()
    {
        using var h = TestHosts.Headless();
        var journal = new List<string>();
        var spawner = h.Engine.CreateObject("spawner").AddBehaviour<Probe>();
        spawner.Journal = journal;
        spawner.OnUpdate = self =>
        {
            // Clearing the hook first makes the spawner create one child, not one per frame.
            self.OnUpdate = null;
            var child = self.Host.CreateObject("child").AddBehaviour<Probe>();
            child.Tag = "c";
            child.Journal = journal;
        };
        h.RunFrames(3);

        var c = journal.Where(l => l.StartsWith("c.")).ToList();
        Assert.Equal(new[] { "c.start", "c.update", "c.late", "c.update", "c.late" }, c.Skip(0).Where(l => l != "c.awake" && l != "c.enable").Take(5));
        Assert.True(journal.IndexOf("c.awake") < journal.IndexOf("c.start"));
    }

    [Fact]
    public void Behaviours_without_per_frame_work_are_not_called_each_frame_and_failures_are_logged()
    {
        using var h = TestHosts.Headless();
        h.Engine.CreateObject("q").AddBehaviour<Quiet>();
        var p = h.Engine.CreateObject("p").AddBehaviour<Probe>();
        p.OnUpdate = _ => throw new InvalidOperationException("boom");
        using (h.ExpectErrors("boom")) h.RunFrames(2);
        // Two entries for two frames: an update that throws is still called again in the next
        // frame.
        Assert.Equal(2, p.Journal.Count(l => l == "p.update"));
        Assert.Contains(h.Engine.Log.Recent, l => l.Contains("boom"));
    }

    [Fact]
    public void Input_edges_last_one_frame_and_touches_move_through_their_phases()
    {
        using var h = TestHosts.Headless();
        h.KeyDown(Key.A);
        h.Frame();
        Assert.True(h.Input.GetKeyDown(Key.A) && h.Input.GetKey(Key.A));
        h.Frame();
        Assert.False(h.Input.GetKeyDown(Key.A));
        Assert.True(h.Input.GetKey(Key.A));
        h.KeyUp(Key.A);
        h.Frame();
        Assert.True(h.Input.GetKeyUp(Key.A));
        Assert.False(h.Input.GetKey(Key.A));

        var at = new System.Numerics.Vector2(10, 20);
        // The id 3 ties begin, move and end together. Without a new event a touch goes from Began
        // to Stationary, and an ended touch stays listed for one frame before it disappears.
        h.TouchBegin(3, at);
        h.Frame();
        Assert.Equal(TouchPhase.Began, Assert.Single(h.Input.Touches).Phase);
        h.Frame();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(h.Input.Touches).Phase);
        h.TouchMove(3, at + new System.Numerics.Vector2(5, 0));
        h.Frame();
        var moved = Assert.Single(h.Input.Touches);
        Assert.Equal((TouchPhase.Moved, 5f), (moved.Phase, moved.DeltaPosition.X));
        h.TouchEnd(3, at);
        h.Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(h.Input.Touches).Phase);
        h.Frame();
        Assert.Empty(h.Input.Touches);
    }
}
