/*
 * Checks shakes and curved paths on transforms, and that the size of the time step does not change
 * where animations end up. ShakeTrace records one shake in a world with a given seed, so traces
 * can be compared between seeds and settings. The path test samples positions frame by frame, and
 * the last test plays a mix of tweens twice with different frame lengths and compares the final
 * states.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class ShakePathTests
{
    /// <summary>
    /// Plays a 1 s shake in 64 steps of 1/64, which add up to exactly 1, so the last entry is the
    /// finished shake. The transform is handed out so that callers can also check the channels that
    /// were not shaken.
    /// </summary>
    private static List<Vector3> ShakeTrace(int seed, TransformChannel channel, bool fadeOut, out Transform tr)
    {
        var world = new World(new WorldOptions { Seed = seed });
        tr = world.CreateObject("o").Transform;
        // None of the three channels starts at its neutral value, so a shake that ended at zero,
        // identity or unit scale instead of the start would be noticed.
        tr.LocalPosition = new Vector3(1, 2, 3);
        tr.LocalRotation = MathUtil.Euler(0, 270, 0);
        tr.LocalScale = new Vector3(2, 2, 2);
        world.Tweens.Shake(tr, channel, 1f, new Vector3(0.5f, 0.5f, 0f), vibrato: 10, randomness: 90, fadeOut: fadeOut).SetEase(Ease.Linear);
        var trace = new List<Vector3>();
        for (int i = 0; i < 64; i++)
        {
            world.Tweens.Update(1f / 64);
            trace.Add(channel switch
            {
                TransformChannel.Position => tr.LocalPosition,
                TransformChannel.Rotation => MathUtil.ToEuler(tr.LocalRotation),
                _ => tr.LocalScale,
            });
        }
        return trace;
    }

    [Theory]
    [InlineData(TransformChannel.Position)]
    [InlineData(TransformChannel.Rotation)]
    [InlineData(TransformChannel.Scale)]
    public void A_shake_moves_away_and_ends_exactly_at_the_start(TransformChannel channel)
    {
        var trace = ShakeTrace(7, channel, fadeOut: true, out var tr);
        Assert.Equal(new Vector3(1, 2, 3), tr.LocalPosition);
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(0, 270, 0)), tr.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), tr.LocalScale);
        // Without this check a shake that never moved would pass the ones above.
        Assert.Contains(trace, v => Vector3.Distance(v, trace[^1]) > 0.1f);
    }

    [Fact]
    public void Shake_keyframes_follow_the_seed_and_fade_out()
    {
        var a = ShakeTrace(7, TransformChannel.Position, true, out _);
        var b = ShakeTrace(7, TransformChannel.Position, true, out _);
        var c = ShakeTrace(8, TransformChannel.Position, true, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        var rest = new Vector3(1, 2, 3);
        Assert.All(a, v => Assert.Equal(3f, v.Z)); // no strength on z, no motion on z
        // The first 16 samples cover the opening quarter; skipping 44 leaves the last 20, from
        // about 0.7 s on.
        float early = a.Take(16).Max(v => Vector3.Distance(v, rest));
        float late = a.Skip(44).Max(v => Vector3.Distance(v, rest));
        Assert.True(late < early * 0.6f, $"early {early}, late {late}");

        // The same seed without fading must still swing wider near the end, which ties the smaller
        // late motion to the fade.
        var steady = ShakeTrace(7, TransformChannel.Position, false, out _);
        float steadyLate = steady.Skip(44).Max(v => Vector3.Distance(v, rest));
        Assert.True(steadyLate > late);
    }

    [Fact]
    public void A_path_starts_at_the_object_ends_on_the_last_point_and_keeps_a_steady_speed()
    {
        var world = new World();
        var tr = world.CreateObject("o").Transform;
        // The start is not among the points: the path adds the object's own position in front of
        // them.
        tr.Position = new Vector3(0, 0, 0);
        // Uneven spacing: a short hop, then a long arc.
        var points = new[] { new Vector3(1, 1, 0), new Vector3(6, 3, 2), new Vector3(10, 0, 4) };
        world.Tweens.Path(tr, points, 1f, resolution: 10).SetEase(Ease.Linear);

        var samples = new List<Vector3> { tr.Position };
        for (int i = 0; i < 32; i++) { world.Tweens.Update(1f / 32); samples.Add(tr.Position); }

        Assert.Equal(points[^1], tr.Position);
        var steps = samples.Zip(samples.Skip(1), Vector3.Distance).ToList();
        float mean = steps.Average();
        // With linear ease, equal times must give nearly equal distances, within 10 % of the mean,
        // although the waypoints are unevenly spaced.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
        // it passes through the waypoints
        foreach (var p in points) Assert.Contains(samples, s => Vector3.Distance(s, p) < mean);
    }

    [Fact]
    public void Stepping_in_small_or_large_frames_reaches_the_same_state()
    {
        // Builds the same set of tweens in a new world with a fixed seed, so only the frame length
        // and count differ between runs.
        static (Vector3 pos, Vector3 euler, Vector3 scale, float value, int calls) Run(float dt, int frames)
        {
            var world = new World(new WorldOptions { Seed = 3 });
            var tw = world.Tweens;
            var mover = world.CreateObject("mover").Transform;
            var shaker = world.CreateObject("shaker").Transform;
            float value = 0f;
            int calls = 0;
            // After the 0.2 s delay the path takes 0.9 s, as do the three joined turns of 0.3 s.
            // The callback is due at 1.1 s and the scale ends at 1.8 s.
            tw.Sequence()
                .Append(tw.Path(mover, new[] { new Vector3(2, 0, 1), new Vector3(4, 1, 0) }, 0.9f).SetEase(Ease.InOutSine))
                .Join(mover.TweenRotateLocal(new Vector3(0, 360, 0), 0.3f, RotateMode.FullTurns).SetLoops(3))
                .AppendCallback(() => calls++)
                .Append(mover.TweenScale(0.5f, 0.7f))
                .SetDelay(0.2f);
            shaker.TweenShakeRotation(1.1f, new Vector3(0, 30, 10)).SetDelay(0.35f);
            tw.Value(0f, 7f, 0.5f, v => value = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            tw.DelayedCall(1.25f, () => calls++);
            for (int i = 0; i < frames; i++) world.Step(dt);
            return (mover.LocalPosition, shaker.LocalEulerAngles, mover.LocalScale, value, calls);
        }

        var small = Run(0.1f, 30);
        // Both runs cover 3 s. Here the sequence callback at 1.1 s and the delayed call at 1.25 s
        // fall within the same frame.
        var large = Run(0.75f, 4);
        Assert.Equal(new Vector3(4, 1, 0), small.pos);
        Assert.Equal(small.pos, large.pos);
        Assert.Equal(small.scale, large.scale);
        Assert.Equal(small.euler, large.euler);
        Assert.Equal(small.calls, large.calls);
        Assert.Equal(2, small.calls);
        // The endless tween is still running, so it has no exact end to land on. Thirty additions
        // of 0.1 may miss 3 by a rounding error, hence the tolerance.
        Assert.Equal(small.value, large.value, 3);
    }
}
