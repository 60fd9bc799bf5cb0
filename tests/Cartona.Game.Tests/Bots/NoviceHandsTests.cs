/*
 * Checks how a bot's wishes become input and how its route is lengthened. BotHands turns a wished
 * direction into held keys for the novice or stick axes for the expert, and the helpers read the
 * result back by polling the ScriptedInputDevice. Steer is called once per frame of fixed length,
 * so the delays can be counted in seconds. Detour is tested apart from this, on the grid of a bare
 * floor.
 */
using System.Numerics;
using Cartona.Content.Bots;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Navigation;

namespace Cartona.Game.Tests.Bots;

/// <summary>The novice's handicaps: late, overshooting, eight key directions, a longer way.</summary>
public class NoviceHandsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Eight directions lie 45 degrees apart, so the change comes at 22.5: 20 still gives D, 30
    /// gives D and W. The letters stand in the order Held looks for them, which is why -135 reads
    /// "AS".
    /// </summary>
    [Theory]
    [InlineData(0f, "D")]
    [InlineData(30f, "DW")] // nearer the diagonal than the axis
    [InlineData(20f, "D")]
    [InlineData(100f, "W")]
    [InlineData(-135f, "AS")]
    [InlineData(180f, "A")]
    public void The_novice_holds_the_keys_of_the_nearest_of_eight_directions_a_reaction_late_and_past_its_stop(float degrees, string keys)
    {
        var input = new ScriptedInputDevice();
        var hands = new BotHands(BotProfile.Novice);
        var wish = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        var held = new List<(float T, string Keys)>();
        for (int f = 1; f <= 150; f++)
        {
            hands.Steer(input, f <= 60 ? wish : Vector2.Zero, Frame); // wants to walk for 1 s, then stop
            held.Add((f * Frame, Held(input)));
        }
        // Nothing for the reaction time, the keys until a reaction and the overshoot past the stop, then nothing.
        Assert.All(held.Where(h => h.T < 0.29f), h => Assert.Equal("", h.Keys));
        // The wish lasts from 0 to 1 s, but the keys are held from about 0.3 to 1.8 s: a reaction
        // late at the start, a reaction and the overshoot late at the end. The gaps between the
        // checked spans leave about two frames of slack at each change.
        Assert.All(held.Where(h => h.T > 0.32f && h.T < 1.78f), h => Assert.Equal(keys, h.Keys));
        Assert.All(held.Where(h => h.T > 1.82f), h => Assert.Equal("", h.Keys));
        Assert.Equal(0f, input.PollAxes().X);
    }

    [Fact]
    public void The_expert_steers_the_stick_at_once_and_stops_when_it_means_to()
    {
        var input = new ScriptedInputDevice();
        var hands = new BotHands(BotProfile.Expert);
        // This wish has length 1 already, so the stick can show it unchanged.
        hands.Steer(input, new Vector2(0.6f, -0.8f), Frame);
        Assert.Equal(new Vector2(0.6f, -0.8f), input.PollAxes());
        hands.Steer(input, Vector2.Zero, Frame);
        Assert.Equal(Vector2.Zero, input.PollAxes());
        Assert.Equal("", Held(input));
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(2.5f, false)] // a short leg is walked straight
    public void A_leg_gets_a_turning_point_whose_way_is_a_fifth_longer_than_the_shortest(float length, bool turns)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Build(() => world.CreateObject("Floor").AddComponent<NavSurface>().Size = new Vector3(30f, 0f, 30f));
        host.RunFrames(2);
        var grid = world.Navigation.Grid!;
        var detour = new Detour(BotProfile.Novice.WayFactor);
        detour.Prepare(grid);
        var from = new Vector3(-length / 2f, 0f, 0.05f);
        var goal = new Vector3(length / 2f, 0f, 0.05f);

        var head = detour.Apply(grid, from, goal);

        Assert.Equal(turns, detour.Detours == 1);
        if (!turns) { Assert.Equal(goal, head); return; }
        float way = Vector3.Distance(from, head) + Vector3.Distance(head, goal);
        // A fifth longer is 1.2, give or take 0.06. For the 12 m leg, a point halfway along would
        // have to lie about 4 m to the side, which the 30 m floor has room for.
        Assert.InRange(way / length, 1.14f, 1.26f);
        // Walking 10 cm on must not count as a new leg, or the bot would be given a new turning
        // point at each step.
        Assert.Equal(head, detour.Apply(grid, from + new Vector3(0.1f, 0f, 0f), goal)); // the same leg keeps its point
        Assert.Equal(goal, detour.Apply(grid, head, goal)); // passed: on to the goal
    }

    /// <summary>
    /// Joins the held keys in the fixed order D, W, A, S, so a set of keys can be compared as one
    /// string.
    /// </summary>
    private static string Held(ScriptedInputDevice input)
    {
        var state = new RawInputState();
        ((IInputDevice)input).Poll(ref state);
        string s = "";
        foreach (var k in new[] { Key.D, Key.W, Key.A, Key.S }) if (state.Keys.Contains(k)) s += k;
        return s;
    }
}

internal static class ScriptedAxes
{
    /// <summary>
    /// Takes both axes from a single poll, so X and Y belong to the same moment.
    /// </summary>
    public static Vector2 PollAxes(this ScriptedInputDevice input)
    {
        var state = new RawInputState();
        ((IInputDevice)input).Poll(ref state);
        return new Vector2(state.Axis(GamepadAxis.LeftX), state.Axis(GamepadAxis.LeftY));
    }
}
