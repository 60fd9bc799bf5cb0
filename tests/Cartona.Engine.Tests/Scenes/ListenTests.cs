/*
 * Pins the life of subscriptions that a component declares with Listen: attached while it is
 * enabled and active, detached otherwise, and gone after destruction. The Hearer declares its list
 * in OnCreate and writes each callback to a journal, so the tests can check order as well as
 * listener counts. It also raises Ping inside its enable and disable callbacks, where a wrong
 * order of subscribing would leave an extra "ping" in the journal.
 */
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.Scenes;

public class ListenTests
{
    /// <summary>Declares its subscriptions once and notes what it hears and when its callbacks run.</summary>
    private sealed class Hearer : Component
    {
        public readonly UiEvent Ping = new();
        public readonly UiEvent Other = new();
        public readonly List<string> Journal = new();
        public bool DisableSelfOnEnable;
        public bool OneShot;

        /// <summary>
        /// The declarations are made once here and not in OnEnable, so enabling again reuses them.
        /// Two count as declared, since the null event adds none.
        /// </summary>
        protected internal override void OnCreate()
        {
            Listen(Ping, OnPing);
            Listen(Other, () => Journal.Add("other"));
            Listen((UiEvent?)null, OnPing); // a missing event is one nobody raises
        }

        protected internal override void OnEnable()
        {
            Journal.Add("enable");
            Ping.Invoke(); // not heard: the list is subscribed after the enable callback
            if (DisableSelfOnEnable) Enabled = false;
        }

        protected internal override void OnDisable()
        {
            Journal.Add("disable");
            Ping.Invoke(); // not heard: the list is taken back before the disable callback
        }

        private void OnPing()
        {
            Journal.Add("ping");
            // This runs while Ping is being raised, so the listener is removed in the middle of
            // its own event.
            if (OneShot) StopListening(Ping, OnPing);
        }

        public void ListenAgain() => Listen(Ping, OnPing);
    }

    [Fact]
    public void Declared_subscriptions_follow_enable_and_disable_and_end_with_destruction()
    {
        var world = new World();
        var h = world.CreateObject("H").AddComponent<Hearer>();
        // AddComponent on an active object has already run the create and enable callbacks, so the
        // subscriptions are live at once.
        Assert.Equal((1, 1, 2, true), (h.Ping.ListenerCount, h.Other.ListenerCount, h.DeclaredListenCount, h.IsListening));
        h.Ping.Invoke();
        h.Other.Invoke();

        h.Enabled = false;
        h.Ping.Invoke();
        Assert.Equal((0, 0, false), (h.Ping.ListenerCount, h.Other.ListenerCount, h.IsListening));

        h.Enabled = true; // the same handlers again, not new ones, and only once each
        h.Ping.Invoke();
        // The ping raised while disabled is missing, and so are those raised inside the enable and
        // disable callbacks.
        Assert.Equal(new[] { "enable", "ping", "other", "disable", "enable", "ping" }, h.Journal);

        h.SceneObject.SetActive(false);
        Assert.Equal(0, h.Ping.ListenerCount);
        h.SceneObject.SetActive(true);
        Assert.Equal(1, h.Ping.ListenerCount);

        world.Destroy(h.SceneObject);
        // The counts are read only after a step has followed the Destroy call.
        world.Step(0.02f);
        Assert.Equal((0, 0, 0), (h.Ping.ListenerCount, h.Other.ListenerCount, h.DeclaredListenCount));
    }

    [Fact]
    public void A_component_that_disables_itself_in_its_enable_callback_is_left_unsubscribed()
    {
        var world = new World();
        var obj = world.CreateObject("H");
        // The object is inactive first so that the flag can be set before the first enable
        // callback runs.
        obj.SetActive(false);
        var h = obj.AddComponent<Hearer>();
        h.DisableSelfOnEnable = true;
        obj.SetActive(true);
        Assert.False(h.Enabled);
        Assert.Equal((0, 0, false), (h.Ping.ListenerCount, h.Other.ListenerCount, h.IsListening));
    }

    [Fact]
    public void A_one_shot_stops_for_good_and_a_pair_declared_twice_is_refused()
    {
        var world = new World();
        var h = world.CreateObject("H").AddComponent<Hearer>();
        h.OneShot = true;
        h.Ping.Invoke();
        h.Ping.Invoke();
        h.Enabled = false;
        h.Enabled = true;
        h.Ping.Invoke();
        // Of three pings only the first is heard; disabling and enabling in between must not bring
        // the stopped handler back.
        Assert.Equal(1, h.Journal.Count(e => e == "ping"));
        Assert.Equal(1, h.DeclaredListenCount);

        // The one-shot removed the pair, so the first call declares it anew and the second is the
        // duplicate that throws.
        var e = Assert.Throws<InvalidOperationException>(() => { h.ListenAgain(); h.ListenAgain(); });
        Assert.Contains("already listens with OnPing", e.Message);
    }
}
