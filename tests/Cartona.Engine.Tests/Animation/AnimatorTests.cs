/*
 * Tests the Animator's parameters, timing and events, first with a small hand-written graph and
 * then with ToggleGraph. Assigning a graph lets it declare its parameters through Bind; each world
 * step then calls Evaluate with scaled time, and the graph reads parameters and raises events by
 * name. Make wires a world, an animator, a RestGraph and a log sink together, so tests can look at
 * the graph's state and at the warnings.
 */
using Cartona.Engine.Animation;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Lies down while "Resting" holds and raises "GotUp" once when the get-up finishes.</summary>
    private sealed class RestGraph : IAnimationGraph
    {
        private int _resting;
        public float Amount;
        public readonly List<float> Steps = new();

        public void Bind(Animator animator)
        {
            // The index is kept so that Evaluate can read the flag without a name lookup; the
            // other two are declared only for the parameter tests.
            _resting = animator.DeclareBool("Resting");
            animator.DeclareFloat("Val");
            animator.DeclareInteger("Sad");
        }

        public void Evaluate(Animator animator, float dt)
        {
            Steps.Add(dt);
            if (animator.GetBool(_resting)) { Amount = MathF.Min(1f, Amount + dt); return; }
            // Already up: returning here keeps the event from being raised again on each later
            // step.
            if (Amount <= 0f) return;
            // The clamp lands on exactly 0, which makes the equality test on the next line
            // reliable. From Amount 0.05 with dt 0.1 the result is 0, not -0.05, and the event
            // goes out in that same step.
            Amount = MathF.Max(0f, Amount - dt);
            if (Amount == 0f) animator.RaiseEvent("GotUp");
        }
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    private static (World World, Animator Animator, RestGraph Graph, CapturingLogSink Log) Make()
    {
        // The log goes in through the world's options, so the sink receives what the animator
        // writes.
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var world = new World(new WorldOptions { Log = log });
        var obj = world.CreateObject("Worker");
        var graph = new RestGraph();
        var animator = obj.AddComponent<Animator>();
        animator.Graph = graph;
        return (world, animator, graph, sink);
    }

    [Fact]
    public void Parameters_round_trip_by_name_and_by_index()
    {
        var (_, animator, _, _) = Make();
        animator.SetFloat("Val", 0.75f);
        animator.SetBool("Resting", true);
        animator.SetInteger("Sad", 3);
        Assert.Equal(0.75f, animator.GetFloat("Val"));
        Assert.True(animator.GetBool("Resting"));
        Assert.Equal(3, animator.GetInteger("Sad"));
        Assert.Equal(3, animator.GetInteger(animator.IndexOf("Sad")));
        // An undeclared name gives -1 rather than an exception.
        Assert.Equal(-1, animator.IndexOf("Open"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_with_one_warning_each()
    {
        var (_, animator, _, log) = Make();
        // Six bad calls in all, but two distinct mistakes, hence the two warnings expected below:
        // repeats stay silent.
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Vel", 1f);       // a typo
            animator.SetInteger("Val", 2);      // wrong type
        }
        Assert.False(animator.HasParameter("Vel"));
        // The mistyped write left the float at its default, and reading it as an integer gives 0
        // as well.
        Assert.Equal(0f, animator.GetFloat("Val"));
        Assert.Equal(0, animator.GetInteger("Val"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_animator_without_a_graph_keeps_whatever_is_set()
    {
        var world = new World();
        var animator = world.CreateObject("Door").AddComponent<Animator>();
        // No graph has declared these names, so setting them must create them, whereas an
        // undeclared name is refused when a graph is present.
        animator.SetBool("Open", true);
        animator.SetFloat("Value", 2.5f);
        world.Step(0.1f);
        Assert.True(animator.GetBool("Open"));
        Assert.Equal(2.5f, animator.GetFloat("Value"));
    }

    [Fact]
    public void Speed_scales_the_time_the_graph_sees_and_the_time_scale_applies_too()
    {
        var (world, animator, graph, _) = Make();
        animator.Speed = 4f;
        world.Step(0.25f);
        world.Time.TimeScale = 0.5f;
        world.Step(0.25f);
        animator.Speed = 0f;
        world.Step(0.25f);
        // The steps are 0.25 × 4 = 1, then 0.25 × 0.5 × 4 = 0.5, then 0 at speed 0. The graph is
        // still evaluated at speed 0, only with no time passing, and PlayedTime is the sum, 1.5.
        Assert.Equal(new[] { 1f, 0.5f, 0f }, graph.Steps);
        Assert.Equal(1.5f, animator.PlayedTime, 5);
    }

    [Fact]
    public void Getting_up_raises_the_event_once_to_handlers_and_receivers()
    {
        var (world, animator, graph, _) = Make();
        var receiver = animator.SceneObject.AddComponent<Receiver>();
        int handled = 0;
        bool poseDoneWhenHandled = false;
        // The pose is sampled inside the handler, because a check after the loop could not tell
        // whether the event came before the pose was finished.
        animator.AddEvent("GotUp", () => { handled++; poseDoneWhenHandled = graph.Amount == 0f; });

        for (int i = 0; i < 10; i++) world.Step(0.1f);   // never lay down: nothing to get up from
        Assert.Equal(0, handled);

        animator.SetBool("Resting", true);
        // 1.5 s of resting takes Amount to its cap of 1. The 3 s that follow outlast the 1 s
        // get-up, so a repeated event would show in the count.
        for (int i = 0; i < 15; i++) world.Step(0.1f);
        animator.SetBool("Resting", false);
        for (int i = 0; i < 30; i++) world.Step(0.1f);

        Assert.Equal(1, handled);
        Assert.True(poseDoneWhenHandled);
        // The receiver was never registered; being a component on the animator's object is enough
        // for it to hear the event.
        Assert.Equal(new[] { "GotUp" }, receiver.Heard);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_a_handler_can_be_removed()
    {
        var (world, animator, graph, log) = Make();
        animator.SetBool("Resting", true);
        world.Step(0.5f);
        animator.Enabled = false;
        world.Step(0.5f);
        // The disabled step would otherwise have taken Amount to 1.
        Assert.Equal(0.5f, graph.Amount, 5);

        int handled = 0;
        void Handler() => handled++;
        animator.AddEvent("GotUp", Handler);
        animator.RemoveEvent("GotUp", Handler);
        animator.Enabled = true;
        animator.SetBool("Resting", false);
        // Amount falls from 0.5 to 0 in about five of these steps, so the event is raised with its
        // handler gone and no receiver on the object, which leads to the warning.
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        Assert.Equal(0, handled);
        Assert.True(log.Contains(LogLevel.Warning, "nothing listens"));
    }
}

public class ToggleGraphTests
{
    [Fact]
    public void A_door_opens_over_its_duration_quickens_with_speed_and_reports_each_end()
    {
        var world = new World();
        var truck = world.CreateObject("Truck");
        var door = world.CreateObject("Door", truck.Transform).Transform;
        var animator = truck.AddComponent<Animator>();
        var events = new List<string>();
        animator.Graph = new ToggleGraph("Open", 1f) { OnEvent = "Opened", OffEvent = "Closed" }
            .AddRotation(door, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0, 100, 0));
        animator.AddEvent("Opened", () => events.Add("opened"));
        animator.AddEvent("Closed", () => events.Add("closed"));

        // A step while closed must neither move the door nor report "Closed"; the later check that
        // events holds only "opened" confirms the latter.
        world.Step(0.1f);
        Assert.Equal(0f, MathUtil.Angle(System.Numerics.Quaternion.Identity, door.LocalRotation));
        animator.SetBool("Open", true);
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(50f, MathUtil.Angle(System.Numerics.Quaternion.Identity, door.LocalRotation), 1); // half-way, eased symmetrically
        // Eleven steps since opening, one more than the 1 s duration needs, which leaves room for
        // rounding in the summed time.
        for (int i = 0; i < 6; i++) world.Step(0.1f);
        Assert.Equal(100f, MathUtil.Angle(System.Numerics.Quaternion.Identity, door.LocalRotation), 2);
        Assert.Equal(new[] { "opened" }, events);

        animator.Speed = 4f;
        animator.SetBool("Open", false);
        // 3 × 0.1 × 4 = 1.2 s of animation time, enough to close fully; at speed 1 it would be
        // only 0.3 s.
        for (int i = 0; i < 3; i++) world.Step(0.1f);
        Assert.Equal(0f, MathUtil.Angle(System.Numerics.Quaternion.Identity, door.LocalRotation), 2);
        Assert.Equal(new[] { "opened", "closed" }, events);
    }
}
