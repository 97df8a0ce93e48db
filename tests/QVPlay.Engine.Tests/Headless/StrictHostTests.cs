/*
 * Checks how a headless host treats exceptions thrown by game code. Each entry of Faults plants
 * one throwing action, and a theory runs it on a host from TestHosts.Headless and expects
 * UnexpectedErrorException. The other tests cover errors announced through ExpectErrors and a
 * plain HeadlessHost, which logs and goes on. Assertions and scopes match on the word "boom" in
 * the exception text, so a new fault must carry it too.
 */
using System.Collections;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Tests.Core;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Headless;

public sealed class StrictHostTests
{
    /// <summary>
    /// The first step yields and the second throws, so the exception comes out of a resumed task,
    /// not out of its start.
    /// </summary>
    static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("task boom");
    }

    // Each way game code runs under the engine's guard: the frame it throws in must fail, naming the exception.
    public static TheoryData<string, Action<HeadlessHost>> Faults => new()
    {
        { "update", h => h.Engine.CreateObject("o").AddBehaviour<Probe>().OnUpdate = p => { p.OnUpdate = null; throw new InvalidOperationException("update boom"); } },
        { "frame task", h => { var p = h.Engine.CreateObject("o").AddBehaviour<Probe>(); p.StartTask(Failing()); } },
        { "scene load", h => { h.Engine.Scenes.Register("S", _ => throw new InvalidOperationException("scene boom")); h.Engine.Scenes.Load("S"); } },
        { "message", h => { h.Engine.CreateObject("o").AddBehaviour<Thrower>(); h.Engine.Find("o")!.SendMessage(nameof(Thrower.Boom), "x"); } },
        { "UI listener", h => { var b = UiFactory.CreateButton(Canvas.Create(h.Engine, "C").Object, "b", "B", onClick: () => throw new InvalidOperationException("click boom")); b.OnClick.Invoke(); } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_frame_in_which_game_code_threw_fails_naming_the_exception(string source, Action<HeadlessHost> fault)
    {
        using var h = TestHosts.Headless();
        h.Frame();
        // Both calls belong inside the lambda: the button click runs its listener during fault(h)
        // itself, while an update or a task throws only once frames run.
        var failure = Assert.Throws<UnexpectedErrorException>(() =>
        {
            fault(h);
            h.RunFrames(3);
        });
        Assert.True(failure.InnerException is InvalidOperationException, source);
        Assert.Contains("boom", failure.Message);
        Assert.Equal(failure.Errors.Count, h.Errors.Count);
        // Passes only because no fault repeats; the update case clears OnUpdate before it throws
        // for this reason.
        h.RunFrames(2); // reported once; the host goes on
    }

    [Fact]
    public void Expected_errors_are_claimed_by_their_scope_and_a_scope_that_saw_none_fails()
    {
        using var h = TestHosts.Headless();
        var p = h.Engine.CreateObject("o").AddBehaviour<Probe>();
        p.OnUpdate = _ => throw new InvalidOperationException("boom");
        using (var expected = h.ExpectErrors("boom"))
        {
            // OnUpdate stays set, so it throws once in each frame and the scope claims 2 errors.
            h.RunFrames(2);
            Assert.Equal(2, expected.Claimed.Count);
        }

        // An error the scope does not name still fails, and the scope that saw none fails when it closes.
        p.OnUpdate = _ => throw new ArgumentException("other");
        // Held without using, because closing this scope must itself throw. OnUpdate is cleared
        // first, so no new error can be the cause.
        var wrong = h.ExpectErrors("boom");
        Assert.Throws<UnexpectedErrorException>(() => h.Frame());
        p.OnUpdate = null;
        Assert.Throws<UnexpectedErrorException>(wrong.Dispose);
    }

    [Fact]
    public void A_host_that_is_not_strict_logs_and_goes_on()
    {
        using var h = new HeadlessHost();
        h.Engine.CreateObject("o").AddBehaviour<Probe>().OnUpdate = _ => throw new InvalidOperationException("boom");
        h.RunFrames(2);
        Assert.Equal(2, h.Engine.Log.CaughtCount);
        Assert.True(h.Engine.Log.Contains("boom"));
    }

    public sealed class Thrower : Behaviour
    {
        public void Boom(string _) => throw new InvalidOperationException("message boom");
    }
}
