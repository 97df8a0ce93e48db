/*
 * Exercises tasks frame by frame on a headless host: when waits end, how routines nest and what
 * stopping does. Make gives a probe whose first frame has passed and whose journal is empty, while
 * Waits and Stops are tables of cases. The expected frame counts rest on a step of 1/60 second, so
 * changing the host's step would break them.
 */
using System.Collections;
using QVPlay.Engine.Headless;

namespace QVPlay.Engine.Tests.Core;

public class TaskTests
{
    /// <summary>
    /// The caller takes over the host and has to dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    static (HeadlessHost, Probe) Make()
    {
        var h = TestHosts.Headless();
        var p = h.Engine.CreateObject("o").AddBehaviour<Probe>();
        h.Frame();
        p.Journal.Clear();
        return (h, p);
    }

    /// <summary>
    /// Holds a name, a wait and the frames it takes. 0.25 s is 15 frames at 60 a second; the last
    /// two take 4 because the operation is completed after three frames, so the fourth sees it.
    /// </summary>
    public static TheoryData<string, Func<FakeOperation, object?>, int> Waits => new()
    {
        { "next frame", _ => null, 1 },
        { "seconds", _ => new WaitSeconds(0.5f), 30 },
        { "unscaled seconds", _ => new WaitSecondsUnscaled(0.25f), 15 },
        { "until", op => new WaitUntil(() => op.IsDone), 4 },
        { "request", op => op, 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_task_resumes_when_its_wait_is_over(string name, Func<FakeOperation, object?> makeWait, int frames)
    {
        var (h, p) = Make();
        using var _ = h;
        var op = new FakeOperation();
        p.StartTask(p.Routine(makeWait(op)));
        Assert.Equal(new[] { "p.task.begin" }, p.Journal);
        var count = 0;
        // The bound of 100 turns a wait that does not end into a failed assertion instead of a
        // hang.
        while (!p.Journal.Contains("p.task.end") && count < 100)
        {
            if (count == 3) op.IsDone = true;
            h.Frame();
            count++;
        }
        Assert.True(frames == count, $"{name}: resumed after {count} frames, expected {frames}");
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_nested_routines_run_inline()
    {
        var (h, p) = Make();
        using var _ = h;
        h.Engine.Time.TimeScale = 0.5f;
        // At half speed 0.5 scaled seconds take one real second, or 60 frames. Inner and outer
        // routine both end in the 60th, so nesting costs no extra frame.
        p.StartTask(p.Routine(p.Routine(new WaitSeconds(0.5f))));
        h.RunFrames(59);
        Assert.DoesNotContain("p.task.end", p.Journal);
        h.Frame();
        Assert.Equal(2, p.Journal.Count(l => l == "p.task.end"));
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        var (h, p) = Make();
        using var _ = h;
        // Needs two frames; the outer task then ends in the same frame, after this one.
        var inner = p.StartTask(p.Routine(null, null));
        var outer = p.StartTask(Waiter(inner, p.Journal));
        h.Frame();
        Assert.True(outer.IsRunning);
        h.Frame();
        Assert.False(outer.IsRunning);
        Assert.True(p.Journal.IndexOf("p.task.end") < p.Journal.IndexOf("outer.done"));

        static System.Collections.IEnumerator Waiter(FrameTask t, List<string> j)
        {
            yield return t;
            j.Add("outer.done");
        }
    }

    /// <summary>
    /// The last case needs an owner with a parent, so the tests using this table create the object
    /// under one.
    /// </summary>
    public static TheoryData<string, Action<Probe>> Stops => new()
    {
        { "destroy", p => p.Object.Destroy() },
        { "stop all", p => p.StopAllTasks() },
        { "deactivate", p => p.Object.SetActive(false) },
        { "deactivate parent", p => p.Object.Parent!.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Ending_the_owner_ends_its_tasks_at_their_wait_without_a_callback(string name, Action<Probe> stop)
    {
        using var h = TestHosts.Headless();
        var parent = h.Engine.CreateObject("parent");
        var p = new SceneObject("o", parent).AddBehaviour<Probe>();
        h.Frame();
        // The null wait ends in the next frame and the one-second wait begins. The 120 frames
        // after the stop are two seconds, so a surviving task would have written p.task.1.
        var task = p.StartTask(p.Routine(null, new WaitSeconds(1)));
        h.Frame();
        stop(p);
        h.RunFrames(120);
        Assert.False(task.IsRunning, name);
        Assert.Equal(new[] { "p.task.begin", "p.task.0" }, p.Journal.Where(l => l.Contains("task")));
    }

    [Fact]
    public void Stopping_one_task_leaves_the_others()
    {
        var (h, p) = Make();
        using var _ = h;
        var a = p.StartTask(p.Routine((object?)null));
        var b = p.StartTask(p.Routine((object?)null));
        p.StopTask(a);
        h.Frame();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Single(p.Journal, "p.task.end");
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_task_runs_the_finally_blocks_of_its_routines_inner_first(string name, Action<Probe> stop)
    {
        using var h = TestHosts.Headless();
        var parent = h.Engine.CreateObject("parent");
        var p = new SceneObject("o", parent).AddBehaviour<Probe>();
        h.Frame();
        var released = new List<string>();
        p.StartTask(Holding("outer", Holding("inner", null, released), released));
        h.Frame();
        stop(p);
        // No frame runs between the stop and this check, so the finally blocks must have run
        // during the stop itself.
        Assert.Equal(new[] { "inner", "outer" }, released);
        h.RunFrames(3);
        Assert.True(released.Count == 2, name);
    }

    [Fact]
    public void A_task_stopping_itself_releases_after_its_step()
    {
        var (h, p) = Make();
        using var _ = h;
        var released = new List<string>();
        FrameTask? self = null;
        IEnumerator StopsItself()
        {
            try
            {
                // StartTask runs up to here before it returns, so this yield makes sure self is
                // assigned when the next step uses it.
                yield return null;
                // An iterator cannot be disposed while it is running, so the current step carries
                // on to its next yield and the finally block runs after that.
                p.StopTask(self);
                released.Add("after stop");
                yield return null;
                released.Add("never");
            }
            finally
            {
                released.Add("released");
            }
        }
        self = p.StartTask(StopsItself());
        h.RunFrames(3);
        Assert.Equal(new[] { "after stop", "released" }, released);
    }

    static IEnumerator Holding(string name, IEnumerator? inner, List<string> released)
    {
        try
        {
            // Ten seconds outlast the test, so the finally block is reached through a stop and not
            // by a normal end. The cast gives ?? a common type for the two operands.
            yield return inner ?? (object)new WaitSeconds(10);
            released.Add(name + " ended normally");
        }
        finally
        {
            released.Add(name);
        }
    }
}
