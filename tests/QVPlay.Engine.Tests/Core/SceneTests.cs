/*
 * Checks scene loading, object lookup and activation on a headless engine. Scenes are registered
 * as builder callbacks that run when a load happens: at once when Load is called between frames,
 * at the end of the frame when LoadAsync is called within one. Probe behaviours record their
 * lifecycle calls in a journal, which the tests read to see what ran and in which order.
 */
namespace QVPlay.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_except_kept_ones_and_builds_the_new()
    {
        using var h = TestHosts.Headless();
        var e = h.Engine;
        e.Scenes.Register("A", host => host.CreateObject("fromA").AddBehaviour<Probe>());
        e.Scenes.Register("B", host => _ = new SceneObject("fromB", host.CreateObject("rootB")));
        e.Scenes.Load("A");
        var kept = e.CreateObject("kept");
        kept.KeepAcrossLoads = true;
        // Taken before the second load, because "fromA" can no longer be found afterwards, while
        // the probe's journal can still be read.
        var probe = e.Find("fromA")!.GetBehaviour<Probe>()!;
        h.Frame();

        e.Scenes.Load("B");

        Assert.Equal("B", e.Scenes.ActiveScene);
        Assert.Null(e.Find("fromA"));
        Assert.Contains("p.destroy", probe.Journal);
        Assert.Same(kept, e.Find("kept"));
        Assert.NotNull(e.Find("fromB"));
        // A path with a slash finds a child through its parent; the line above finds the same name
        // without one.
        Assert.NotNull(e.Find("rootB/fromB"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        using var h = TestHosts.Headless();
        var e = h.Engine;
        // Starts at -1 because the load is expected during frame 0, so zero could not mean "not
        // loaded yet".
        var loadedAt = -1L;
        e.Scenes.Register("Next", host => loadedAt = host.Time.FrameCount);
        var p = e.CreateObject("asker").AddBehaviour<Probe>();
        IAsyncOperation? op = null;
        p.OnUpdate = self =>
        {
            // Clears the hook so that the load is asked for only once.
            self.OnUpdate = null;
            op = self.Host.Scenes.LoadAsync("Next");
            Assert.Equal(-1L, loadedAt);
        };
        h.Frame();
        Assert.Equal(0L, loadedAt);
        Assert.True(op!.IsDone);
        Assert.Null(e.Find("asker"));
    }

    [Fact]
    public void Find_skips_inactive_and_destroyed_objects()
    {
        using var h = TestHosts.Headless();
        var e = h.Engine;
        var a = e.CreateObject("twin");
        var b = e.CreateObject("twin");
        // Of two objects with the same name the one created first is found, until it is inactive.
        Assert.Same(a, e.Find("twin"));
        a.SetActive(false);
        Assert.Same(b, e.Find("twin"));
        b.Destroy();
        Assert.Null(e.Find("twin"));
        Assert.Same(a, a.Root);
    }

    [Fact]
    public void Find_passes_a_hundred_objects_without_allocating()
    {
        using var h = TestHosts.Headless();
        var e = h.Engine;
        var scene = e.CreateObject("Scene");
        for (var i = 0; i < 100; i++) _ = new SceneObject($"part {i}", e.CreateObject($"group {i % 10}", scene));
        var target = e.CreateObject("GamePlay");
        // This first call keeps one-time allocations out of the measurement below.
        Assert.Same(target, e.Find("GamePlay"));

        var probe = AllocationProbe.Start();
        var found = e.Find("GamePlay");
        Assert.Equal(0, probe.Bytes);
        Assert.Same(target, found);
    }

    [Fact]
    public void Activation_calls_enable_and_disable_down_the_hierarchy()
    {
        using var h = TestHosts.Headless();
        var parent = h.Engine.CreateObject("parent");
        parent.SetActive(false);
        var p = new SceneObject("child", parent).AddBehaviour<Probe>();
        // Under an inactive parent not even awake is called; it comes with the first activation,
        // before enable.
        Assert.Empty(p.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.awake", "p.enable" }, p.Journal);
        // Disabling the behaviour logs the one "p.disable"; turning the parent off and on
        // afterwards must add nothing, as a disabled behaviour takes no part.
        p.Enabled = false;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.awake", "p.enable", "p.disable" }, p.Journal);
    }
}
