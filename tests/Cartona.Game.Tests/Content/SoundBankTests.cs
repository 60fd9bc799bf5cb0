/*
 * Checks the generated sound bank directly on its samples, without playing anything. One bank is
 * built for the class and shared; the tests that need a second one create it and compare clip by
 * clip. Together they cover the names the game needs, repeatable output, loudness, clean edges and
 * lengths that do not depend on the sample rate.
 */
using Cartona.Content.Sounds;

namespace Cartona.Game.Tests.Content;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Create();

    /// <summary>
    /// Clips named here are tested for a smooth wrap instead of silent edges, so a new looping
    /// sound has to be added.
    /// </summary>
    private static readonly string[] Loops = [SoundNames.TruckEngine, SoundNames.ClockTick];

    [Fact]
    public void Every_sound_the_game_plays_is_there_and_the_bank_is_deterministic()
    {
        string[] needed =
        [
            SoundNames.ButtonClick, SoundNames.TruckEngine, SoundNames.Upgrade, SoundNames.Win, SoundNames.Fail,
            SoundNames.Whoosh, SoundNames.ClockTick, SoundNames.PlaceItem, SoundNames.RotateItem, SoundNames.DeleteItem,
            SoundNames.WrongPlace, SoundNames.LevelComplete, .. SoundNames.Grunts, .. SoundNames.Landings,
        ];
        foreach (var name in needed) Assert.True(Bank.TryGet(name, out _), name);
        Assert.True(Bank.Grunts.Length >= 3);

        var again = SoundBank.Create();
        Assert.Equal(Bank.Clips.Select(c => c.Name), again.Clips.Select(c => c.Name));
        // Compared sample by sample, so any unseeded randomness in the synthesis fails here.
        for (int i = 0; i < Bank.Clips.Count; i++)
            Assert.True(Bank.Clips[i].Samples.SequenceEqual(again.Clips[i].Samples), Bank.Clips[i].Name);

        var ex = Assert.Throws<KeyNotFoundException>(() => Bank["Nope"]);
        // The error for an unknown name has to mention names that do exist.
        Assert.Contains(SoundNames.Win, ex.Message);
    }

    [Fact]
    public void Clips_are_clean_one_shots_start_and_end_silent_and_loops_have_no_seam()
    {
        foreach (var clip in Bank.Clips)
        {
            var x = clip.Samples;
            Assert.True(clip.Length is > 0.03f and < 3f, $"{clip.Name}: {clip.Length} s");
            float peak = 0f, sum = 0f;
            foreach (var s in x)
            {
                Assert.True(float.IsFinite(s), clip.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
                sum += s * s;
            }
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.True(MathF.Sqrt(sum / x.Length) > 0.02f, $"{clip.Name} is nearly silent");

            float biggestStep = 0f;
            // The largest jump between neighbouring samples is the clip's own yardstick: going
            // from the last sample back to the first may not jump further than that.
            for (int i = 1; i < x.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(x[i] - x[i - 1]));
            if (Loops.Contains(clip.Name))
                Assert.True(MathF.Abs(x[0] - x[^1]) <= biggestStep, $"{clip.Name} jumps at the loop point");
            else
            {
                Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"{clip.Name} clicks at an edge");
            }
        }
    }

    [Fact]
    public void Another_sample_rate_gives_the_same_lengths()
    {
        var low = SoundBank.Create(11025);
        // Lengths are compared to two decimals, because a whole number of samples cannot hit
        // exactly the same duration at every rate.
        foreach (var clip in low.Clips)
            Assert.Equal(Bank[clip.Name].Length, clip.Length, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Create(100));
    }
}
