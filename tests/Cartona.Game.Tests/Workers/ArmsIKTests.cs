/*
 * Covers how a crew member's arms take hold of an item, and the fill gauge a worker carries. The
 * arm tests build a rig from the crew templates, start a grab on an item in front of it and step
 * frames until OnItemGrabbed, then look at elapsed time, joint, weights and vibration calls. The
 * gauge tests run on a plain headless host and check when the gauge shows, fills and hides.
 */
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Game.Tests.Loading;
using ImpulseVibrations;
using Zemko.Cartona;
using GrabType = Zemko.Cartona.PickUpItemsData.ObjectGrabType;

namespace Cartona.Game.Tests.Workers;

public class ArmsIKTests : IDisposable
{
    /// <summary>
    /// Records the calls made to the platform, so vibrations can be counted without a device.
    /// </summary>
    private readonly FakeAndroid _android = new();
    private readonly ItemFixture _f;

    public ArmsIKTests()
    {
        // Filled before the fixture builds its world, so workers find vibration on and a lifting
        // delay of 0.4 s from the start.
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefNames.Vibration, 1);
        store.SetFloat(PlayerPrefNames.LiftingSpeedValue, 0.4f);
        _f = new ItemFixture(store: store);
        AndroidVibrator.Initialise(_android);
    }

    public void Dispose()
    {
        // The vibrator is static; passing null detaches this test's fake from it.
        AndroidVibrator.Initialise(null);
        _f.Dispose();
    }

    private ArmsIK Rig(bool player)
    {
        var obj = _f.World.Instantiate(player ? CrewTemplates.Player() : CrewTemplates.Npc(() => 0), Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        _f.Frames(1);
        return obj.GetComponent<ArmsIK>()!;
    }

    /// <summary>
    /// Kept so that a test can reach the item after Grab has returned; each further grab overwrites
    /// it.
    /// </summary>
    private PickUpItems? _lastItem;

    /// <summary>Seconds from the grab to <see cref="ArmsIK.OnItemGrabbed"/>, the joint seen when the hands close.</summary>
    private (float Seconds, ConfigurableJoint? Joint, int Ticks) Grab(ArmsIK arms, GrabType type, float x = 0f)
    {
        // The handler is attached and old calls are dropped before GrabItem, so the count belongs
        // to this grab alone. Time is summed in steps of 1/60 s and capped at 5 s, so a grab that
        // never completes returns a time that fails the range check. A handler from an earlier
        // grab stays attached but only sets its own local flag.
        var item = _lastItem = _f.Item(new Vector3(x, 0f, 0.8f), grab: type);
        _f.Frames(1);
        bool done = false;
        arms.OnItemGrabbed += () => done = true;
        _android.Calls.Clear();
        float t = 0f;
        arms.GrabItem(item.itemsData);
        ConfigurableJoint? joint = null;
        while (!done && t < 5f)
        {
            _f.Frames(1);
            t += 1f / 60f;
            // Keeps the first joint that appears and ignores later readings.
            joint ??= arms.Joint;
        }
        return (t, joint, _android.Calls.Count(c => c.Contains("performHapticFeedback")));
    }

    [Theory]
    [InlineData(true, 0f)]   // the player's worker never pauses
    [InlineData(false, 0.4f)] // an NPC worker pauses for its stored lifting delay
    public void A_grab_lasts_two_stages_and_an_npc_adds_its_lifting_delay(bool player, float delay)
    {
        var arms = Rig(player);
        var (seconds, _, _) = Grab(arms, GrabType.Carry);
        // Two stages of durationSpeed plus the pause, which is 0 for the player and the stored 0.4
        // s for an NPC. The margin of 0.04 s is a little over two frames.
        Assert.InRange(seconds, 2 * arms.durationSpeed + delay - 0.04f, 2 * arms.durationSpeed + delay + 0.04f);
        Assert.Equal(1f, arms.constraint[0]!.Weight, 3);
        Assert.Equal(1f, arms.nechConstraint!.Weight, 3);
    }

    [Theory]
    [InlineData(GrabType.Carry)]
    [InlineData(GrabType.Drag)]
    [InlineData(GrabType.Push)]
    public void The_joint_locks_every_axis_whatever_the_grab_type_so_a_held_piece_never_swings_over(GrabType type)
    {
        var (_, joint, _) = Grab(Rig(player: true), type);
        Assert.NotNull(joint);
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint!.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
    }

    [Theory]
    [InlineData(GrabType.Drag, GrabType.Carry)]
    [InlineData(GrabType.Carry, GrabType.Push)]
    [InlineData(GrabType.Push, GrabType.Drag)]
    public void A_later_grab_reuses_the_joint_and_holds_only_its_own_item_like_a_first_grab(GrabType first, GrabType second)
    {
        var arms = Rig(player: true);
        var (_, used, _) = Grab(arms, first);
        arms.ResetIK();
        Assert.Null(arms.Joint);
        // The joint object outlives the release: it is only unbuilt and loses its body, which is
        // what lets the next grab use it again.
        Assert.False(used!.IsBuilt); // let go at once
        Assert.Null(used.ConnectedBody);

        var reused = Grab(arms, second, x: 3f);
        // Taken before the comparison rig grabs, because that grab replaces _lastItem.
        var secondItem = _lastItem!.itemsData.rigidbody;
        var fresh = Grab(Rig(player: true), second, x: -3f);
        Assert.Same(used, reused.Joint);
        _f.Frames(5); // both stood upright in the carrying pose and fastened anew
        Assert.Same(used, arms.Joint);
        Assert.Same(secondItem, used.ConnectedBody);
        // Gathers the settings that two joints must share, compared by value. The connected body
        // is left out, since each rig holds its own item.
        static object Seen(ConfigurableJoint j) =>
            (j.XMotion, j.YMotion, j.ZMotion, j.AngularXMotion, j.AngularYMotion, j.AngularZMotion, j.Anchor, j.Enabled, j.IsBuilt);
        Assert.Equal(Seen(fresh.Joint!), Seen(used));
        Assert.Equal(fresh.Seconds, reused.Seconds, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_players_worker_vibrates_as_the_hands_close(bool player, int ticks)
    {
        var (_, _, vibrations) = Grab(Rig(player), GrabType.Carry);
        Assert.Equal(ticks, vibrations);
    }

    [Fact]
    public void A_reset_mid_reach_zeroes_the_weights_but_the_grab_still_completes()
    {
        var arms = Rig(player: true);
        var item = _f.Item(new Vector3(0f, 0f, 0.8f));
        _f.Frames(1);
        int grabbed = 0;
        arms.OnItemGrabbed += () => grabbed++;
        arms.GrabItem(item.itemsData);
        // Halfway through the first of the two stages, before the hands have closed.
        _f.Seconds(arms.durationSpeed * 0.5f);
        arms.ResetIK();
        Assert.Equal(0f, arms.hipConstraint!.Weight);
        // Half a stage plus two more exceeds the two stages of a player's grab, so it has finished
        // by now, and exactly once.
        _f.Seconds(arms.durationSpeed * 2f);
        Assert.Equal(1, grabbed);
        Assert.NotNull(arms.Joint);
        // After completion the same call does release the item, unlike the reset during the reach.
        arms.ResetIK();
        _f.Frames(1);
        Assert.Null(arms.Joint);
        Assert.Equal(0f, arms.constraint[1]!.Weight);
    }

    [Fact]
    public void A_lifting_upgrade_during_the_pause_applies_from_the_next_grab()
    {
        var arms = Rig(player: false);
        var item = _f.Item(new Vector3(0f, 0f, 0.8f));
        _f.Frames(1);
        float at = -1f, t = 0f;
        arms.OnItemGrabbed += () => at = t;
        arms.GrabItem(item.itemsData);
        _f.Seconds(arms.durationSpeed + 0.1f);
        // Set 0.1 s into the pause. If the running pause took it up, the grab would end near 2 *
        // durationSpeed + 3 and miss the range below.
        arms.WaitDelay = 3f;
        // The handler copies t at the moment the grab completes, so t must hold the time already
        // run before stepping goes on.
        t = arms.durationSpeed + 0.1f;
        while (at < 0f && t < 5f) { _f.Frames(1); t += 1f / 60f; }
        Assert.InRange(at, 2 * arms.durationSpeed + 0.4f - 0.15f, 2 * arms.durationSpeed + 0.4f + 0.05f);
    }
}

public class LoadingCanvasTests : IDisposable
{
    private readonly Cartona.Engine.HeadlessHost _host = new(new Cartona.Engine.WorldOptions { Store = new MemoryKeyValueStore() });
    private readonly LoadingCanvas _gauge;

    /// <summary>
    /// The gauge is taken from a complete NPC rather than built alone, so its canvas is wired as
    /// the crew template does it.
    /// </summary>
    public LoadingCanvasTests()
    {
        var obj = _host.World.Instantiate(CrewTemplates.Npc(() => 0), Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        _host.RunFrames(1);
        _gauge = obj.GetComponentInChildren<LoadingCanvas>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fill is held between 0 and 1: -0.5 shows as 0 and 1.7 as 1, while 0.4 passes unchanged. Even
    /// the value shown as 0 turns the canvas on.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    public void Real_time_filling_shows_the_gauge_and_saturates(float fill, float shown)
    {
        _gauge.FillRealtime(fill);
        Assert.True(_gauge._canvas!.Enabled);
        Assert.Equal(shown, _gauge.FillAmount);
        _gauge.ResetFillCanvas();
        Assert.False(_gauge._canvas.Enabled);
        Assert.Equal(0f, _gauge.FillAmount);
    }

    [Fact]
    public void A_timed_fill_ignores_a_second_start_and_hides_when_full()
    {
        _gauge.StartTweenFilling(1f);
        _host.RunSeconds(0.5f);
        _gauge.StartTweenFilling(5f); // already showing: ignored
        // 0.5 + 0.6 = 1.1 s passes the end of the first fill. Had the second start been accepted,
        // its 5 s would keep the gauge visible here.
        _host.RunSeconds(0.6f);
        Assert.False(_gauge.IsFilling);
        Assert.False(_gauge._canvas!.Enabled);
        _gauge.ResetFillCanvas(); // hidden: nothing happens
        Assert.Equal(0f, _gauge.FillAmount);
    }

    [Fact]
    public void A_timed_fill_of_no_time_shows_and_hides_again_at_once()
    {
        // A duration of zero must still reach the hiding step, which is given two frames to
        // happen.
        _gauge.StartTweenFilling(0f);
        _host.RunFrames(2);
        Assert.False(_gauge.IsFilling);
        Assert.False(_gauge._canvas!.Enabled);
    }
}
