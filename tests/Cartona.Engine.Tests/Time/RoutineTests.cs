/*
 * Checks how coroutine-style routines started on a component advance as the world is stepped.
 * Steps, Outer and Inner are scripted iterators that write to a log, so each test can tell from
 * the log how far a routine has run after a given number of World.Step calls. Frame lengths are
 * binary fractions such as 0.125, which add up without rounding, so the expected frame counts are
 * exact.
 */
using System.Collections;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;

namespace Cartona.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Yields a timed wait and then null, so the log separates the two kinds of pause: "b" needs
    /// the wait to run out, "c" needs one more frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("a");
        yield return Wait.Seconds(wait);
        log.Add("b");
        yield return null;
        log.Add("c");
    }

    [Theory]
    [InlineData(0f, 1)]      // a wait of 0 still yields one frame
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(0.3f, 3)]
    public void A_wait_resumes_after_enough_scaled_frames(float seconds, int framesUntilB)
    {
        var world = new World();
        var host = world.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, seconds));
        Assert.Equal(new[] { "a" }, log); // runs to its first wait at once
        int frames = 0;
        // With 0.125 s frames a wait of 0.3 ends in the third, at 0.375. The cap of 100 turns a
        // wait that never ends into a failed assertion instead of a hang.
        while (!log.Contains("b") && frames < 100) { world.Step(0.125f); frames++; }
        Assert.Equal(framesUntilB, frames);
        world.Step(0.125f);
        Assert.Equal(new[] { "a", "b", "c" }, log);
    }

    [Fact]
    public void Waits_use_scaled_time()
    {
        var world = new World();
        world.Time.TimeScale = 0.5f;
        var host = world.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, 0.25f));
        // Each step adds 0.125 · 0.5 = 0.0625 scaled seconds, so three steps give 0.1875 and the
        // fourth reaches 0.25.
        for (int i = 0; i < 3; i++) world.Step(0.125f);
        Assert.DoesNotContain("b", log);
        world.Step(0.125f);
        Assert.Contains("b", log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        yield return Inner(log);
        log.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-start");
        yield return Wait.Seconds(0.125f);
        log.Add("inner-end");
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var world = new World();
        var host = world.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Outer(log));
        Assert.Equal(new[] { "outer-start", "inner-start" }, log);
        world.Step(0.125f);
        // Both ends appear in the same step: the parent resumes as soon as its child finishes,
        // without a further frame.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_when_their_object_is_deactivated()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<Host>();
        var b = world.CreateObject("B").AddComponent<Host>();
        var logA = new List<string>();
        var logB = new List<string>();
        var ra = a.StartRoutine(Steps(logA, 0.125f));
        var rb = b.StartRoutine(Steps(logB, 0.125f));
        Component.Destroy(a);
        b.SceneObject.SetActive(false);
        world.Step(0.125f);
        // Two steps would have been enough to log both "b" and "c" had either routine gone on.
        world.Step(0.125f);
        Assert.Equal(new[] { "a" }, logA);
        Assert.Equal(new[] { "a" }, logB);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
    }

    [Fact]
    public void Stopping_a_routine_ends_it_and_a_routine_can_wait_for_another()
    {
        var world = new World();
        var host = world.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        var first = host.StartRoutine(Steps(log, 10f));
        IEnumerator Waiter() { yield return first; log.Add("after-first"); }
        host.StartRoutine(Waiter());
        world.Step(0.125f);
        Assert.DoesNotContain("after-first", log);
        host.StopRoutine(first);
        // The stopped routine counts as done for its waiter, which resumes here although the 10 s
        // wait had barely begun.
        world.Step(0.125f);
        Assert.Contains("after-first", log);
        Assert.DoesNotContain("b", log);
    }
}
