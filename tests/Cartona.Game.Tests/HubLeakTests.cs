/*
 * Tests the check that finds event listeners left behind by disabled or destroyed components. One
 * component subscribes through Listen and is cleaned up by the engine; the other adds itself
 * directly and stays on the hub. Hubs are static and outlive each world, so SecondHub is
 * registered for the length of a test, and Dispose takes the leaked listeners back by hand before
 * the final check that none remain.
 */
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Scenes;
using Xunit.Sdk;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>A second hub of the same shape, standing in for the decorating level's.</summary>
internal static class SecondHub
{
    public static readonly CustomEvent<int> OnScore = new();
    public static readonly CustomEvent OnDone = new();
}

public sealed class HubLeakTests : IDisposable
{
    /// <summary>
    /// OnTimeOut serves two events, so raising all three once brings Heard to 3.
    /// </summary>
    private sealed class Tidy : Component
    {
        public int Heard;
        protected override void OnCreate()
        {
            Listen(EventManager.OnTimeOut, OnTimeOut);
            Listen(SecondHub.OnScore, OnScore);
            Listen(SecondHub.OnDone, OnTimeOut);
        }
        private void OnTimeOut() => Heard++;
        private void OnScore(int _) => Heard++;
    }

    /// <summary>Subscribes on enable and never takes it back.</summary>
    private sealed class Forgetful : Component
    {
        /// <summary>
        /// Static because OnEnable reads it, with no chance to set a field on the new component
        /// first. It must be set before the component is added.
        /// </summary>
        public static bool OnSecondHub;
        protected override void OnEnable()
        {
            if (OnSecondHub) SecondHub.OnScore.AddListener(Instance_OnScore);
            else EventManager.OnTimeOut.AddListener(Instance_OnTimeOut);
        }
        public void Instance_OnTimeOut() { }
        public void Instance_OnScore(int _) { }
        /// <summary>
        /// Removes from both hubs, because the component does not remember which one it joined; the
        /// removal from the other finds nothing to take.
        /// </summary>
        public void Undo()
        {
            EventManager.OnTimeOut.RemoveListener(Instance_OnTimeOut);
            SecondHub.OnScore.RemoveListener(Instance_OnScore);
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly List<Forgetful> _forgetful = new();

    /// <summary>
    /// Brings SecondHub into the set of hubs the leak check searches.
    /// </summary>
    public HubLeakTests() => EventHubs.Register(typeof(SecondHub));

    public void Dispose()
    {
        // Without this the deliberate leaks would stay on the static hubs, failing the check below
        // and reaching into later tests.
        foreach (var f in _forgetful) f.Undo();
        _host.Dispose();
        EventHubs.Unregister(typeof(SecondHub));
        Hub.AssertNoListeners();
    }

    private Forgetful AddForgetful(SceneObject obj, bool secondHub)
    {
        Forgetful.OnSecondHub = secondHub;
        var f = obj.AddComponent<Forgetful>();
        _forgetful.Add(f);
        return f;
    }

    /// <summary>
    /// The four rows cross both hubs with both ways of going away; the report must name hub, event,
    /// handler and state.
    /// </summary>
    [Theory]
    [InlineData(false, false, "EventManager.OnTimeOut still calls Instance_OnTimeOut", "disabled")]
    [InlineData(false, true, "EventManager.OnTimeOut still calls Instance_OnTimeOut", "destroyed")]
    [InlineData(true, false, "SecondHub.OnScore still calls Instance_OnScore", "disabled")]
    [InlineData(true, true, "SecondHub.OnScore still calls Instance_OnScore", "destroyed")]
    public void A_component_that_keeps_a_listener_after_it_is_gone_fails_the_check_on_either_hub(bool secondHub, bool destroy, string leak, string state)
    {
        var world = _host.World;
        var tidy = world.CreateObject("Tidy").AddComponent<Tidy>();
        var forgetful = AddForgetful(world.CreateObject("Forgetful"), secondHub);
        _host.RunFrames(1);
        Hub.AssertNoLeaks(); // both alive and enabled: listening is what they should do

        // Both components get the same treatment, so the single leak found below also proves that
        // the one using Listen left nothing.
        foreach (var c in new Component[] { tidy, forgetful })
        {
            if (destroy) Component.Destroy(c.SceneObject);
            else c.SceneObject.SetActive(false);
        }
        _host.RunFrames(1);

        var leaks = HubLeakCheck.FindLeaks();
        var only = Assert.Single(leaks);
        Assert.Contains(leak, only);
        Assert.EndsWith(state, only);
        // Assert.True inside AssertNoLeaks throws this type, which shows that the helper fails a
        // test and does not merely report.
        Assert.Throws<TrueException>(Hub.AssertNoLeaks);
    }

    [Fact]
    public void Subscriptions_are_taken_back_exactly_and_a_second_enable_listens_once()
    {
        var tidy = _host.World.CreateObject("Tidy").AddComponent<Tidy>();
        _host.RunFrames(1);
        tidy.Enabled = false;
        tidy.Enabled = true;
        EventManager.OnTimeOut.Invoke();
        SecondHub.OnScore.Invoke(3);
        SecondHub.OnDone.Invoke();
        // One for each event. A subscription doubled by the second enable would give more than 3,
        // and one lost by the disable would give less.
        Assert.Equal(3, tidy.Heard);
        tidy.Enabled = false;
        Assert.Equal((0, 0, 0), (EventManager.OnTimeOut.ListenerCount, SecondHub.OnScore.ListenerCount, SecondHub.OnDone.ListenerCount));
    }

    [Fact]
    public void A_scene_load_logs_the_listeners_the_unloaded_scene_left_behind()
    {
        var world = _host.World;
        world.Scenes.Register("Leaky", w => AddForgetful(w.CreateObject("Forgetful"), secondHub: true));
        world.Scenes.Register("Next", _ => { });
        // Must be watching before the scenes load, since the leak is logged as a load replaces the
        // scene that caused it.
        HubLeakCheck.WatchSceneLoads(world);
        world.Scenes.LoadNow("Leaky");
        // The listener exists by now, but its component is still alive and enabled, so it is no
        // leak until "Next" unloads the scene.
        Assert.False(_host.Captured.Contains(LogLevel.Error, "leak"));
        world.Scenes.LoadNow("Next");
        Assert.True(_host.Captured.Contains(LogLevel.Error, "SecondHub.OnScore still calls Instance_OnScore"));
    }
}
