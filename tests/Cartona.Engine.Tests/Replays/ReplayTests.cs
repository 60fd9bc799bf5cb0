/*
 * Records a scripted session, plays it back in a new world and expects the same state at each
 * check. Record drives a Follower with scripted input, uneven frame lengths and a focus loss; Play
 * rebuilds the starting store from the replay's header and lets ReplayPlayer supply the rest. Both
 * sides must share the seed, the world setup and the probe, or the runs differ for reasons
 * unrelated to the replay. Further tests alter single input bytes to see that the mismatch is
 * found and named, and damage whole files to see that reading refuses them.
 */
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Replays;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;

namespace Cartona.Engine.Tests.Replays;

public class ReplayTests
{
    /// <summary>Follows the held pointer at a speed scaled by frame time, and counts presses in the store.</summary>
    private sealed class Follower : Component
    {
        /// <summary>
        /// State here depends on the pointer, the keys and the frame length, so an error in
        /// replaying any of them shows up in the store or the transform. A frame of 1/50 s closes 3
        /// * 0.02 = 6% of the remaining distance, one of 1/70 s about 4.3%.
        /// </summary>
        protected internal override void OnUpdate()
        {
            var input = World.Input;
            if (input.PointerPressed) World.Store.SetInt("Presses", World.Store.GetInt("Presses") + 1);
            if (!input.PointerHeld) return;
            var target = new Vector3(input.PointerPosition.X, 0, input.PointerPosition.Y);
            Transform.Position = Vector3.Lerp(Transform.Position, target, MathF.Min(1f, 3f * World.Time.DeltaTime));
            if (input.GetKey(Key.R)) Transform.Rotation *= Quaternion.CreateFromYawPitchRoll(World.Time.DeltaTime, 0, 0);
        }
    }

    /// <summary>
    /// Tracks each root object under the label "thing", which is why the mismatch tests look for
    /// "thing Mover". Recorder and player both need this same probe for their states to be
    /// comparable.
    /// </summary>
    private static StateProbe Probe() => new((world, into) =>
    {
        foreach (var root in world.Roots) into.Add(new TrackedObject("thing", root));
    });

    /// <summary>
    /// The seed equals the one written into the header in Record; playback comes through here too,
    /// so both worlds start alike.
    /// </summary>
    private static World MakeWorld(IKeyValueStore store)
    {
        var world = new World(new WorldOptions { Store = store, Seed = 3 });
        world.CreateObject("Mover").AddComponent<Follower>();
        return world;
    }

    /// <summary>Plays a few seconds with uneven frames, a lost focus (the pause) and its return, a drag and a key.</summary>
    private static Replay Record() => Record(out _);

    /// <summary>
    /// Runs 400 scripted frames and also returns the frame that the recorder places three seconds
    /// before the end. Input changes are made before the step of their frame, and focus is missing
    /// from frame 100 through 130.
    /// </summary>
    private static Replay Record(out long fromThreeSecondsAgo)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("Name", "start");
        // One float step above 0.1f, so a store value written with too few digits would come back
        // as a different float.
        store.SetFloat("Speed", 0.1f + 1e-8f);
        // The header copies the store before the world runs, so playback starts from the initial
        // values and not from the presses counted later.
        var header = new ReplayHeader { Build = "test", Seed = 3, Store = ReplayHeader.FromStore(store) };
        using var world = MakeWorld(store);
        var device = new ScriptedInputDevice(new Vector2(400, 300));
        world.Input.Device = device;
        using var recorder = new ReplayRecorder(world, Probe(), header);
        for (int f = 0; f < 400; f++)
        {
            if (f == 20) device.Press(new Vector2(100, 50));
            if (f == 60) device.MoveTo(new Vector2(300, 200)).HoldKey(Key.R);
            if (f == 200) device.Release().ReleaseAllKeys();
            if (f == 230) device.Press(new Vector2(10, 10));
            world.Pause.ReportFocus(f is < 100 or > 130);
            if (f == 131) device.TapKey(Key.Escape); // the pause ends by input, as on the pause screen
            // 134 frames of 1/50 s and 266 of 1/70 s add up to about 6.48 s of recorded time.
            world.Step(f % 3 == 0 ? 1 / 50f : 1 / 70f);
            recorder.FrameEnded();
        }
        fromThreeSecondsAgo = recorder.FrameSecondsAgo(3);
        return recorder.ToReplay();
    }

    /// <summary>
    /// Fills a fresh store from the header alone and sets no input device, so what happens in the
    /// world must come from the replay. The mismatch is null when playback reached the end without
    /// a difference.
    /// </summary>
    private static (ReplayPlayer Player, ReplayMismatch? Mismatch) Play(Replay replay)
    {
        var store = new MemoryKeyValueStore();
        replay.Header.FillStore(store);
        var world = MakeWorld(store);
        var player = new ReplayPlayer(world, replay, Probe());
        return (player, player.PlayToEnd());
    }

    [Fact]
    public void A_recording_replays_to_the_same_state_through_a_file_with_its_frame_lengths_and_focus()
    {
        var replay = Record();
        var stream = new MemoryStream();
        ReplayFile.Write(stream, replay);
        stream.Position = 0;
        var read = ReplayFile.Read(stream);

        Assert.Equal(replay.Input, read.Input);
        Assert.Equal(replay.FinalHash, read.FinalHash);
        Assert.Equal("start", read.Header.Store.Single(v => v.Key == "Name").Value);
        var (player, mismatch) = Play(read);
        Assert.Null(mismatch);
        Assert.True(player.Done);
        Assert.Equal(replay.Checks.Count, player.ChecksPassed);
        Assert.Equal(replay.FinalHash, player.LastHash);
        Assert.True(replay.Checks.Count >= 6, $"{replay.Checks.Count} checks"); // one a second, and one at the end
        var store = new MemoryKeyValueStore();
        read.Header.FillStore(store);
        // Compared as bits, so even a difference in the last place of the float fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f + 1e-8f), BitConverter.SingleToInt32Bits(store.GetFloat("Speed")));
    }

    [Fact]
    public void The_frame_a_saved_stretch_is_watched_from_lies_that_many_seconds_of_recorded_time_back()
    {
        var replay = Record(out long from);
        double total = 0, after = 0;
        for (long f = 0; f < replay.FrameCount; f++)
        {
            total += replay.Frame(f).Dt;
            if (f >= from) after += replay.Frame(f).Dt;
        }
        Assert.InRange(total, 6, 7);
        // From the check before the mark: at least the time asked for, at most a second more.
        Assert.InRange(after, 3.0, 4.0);
    }

    [Theory]
    // frame, byte offset in its record, new value: a press that never happened, a key let go for a frame,
    // a pointer moved while held, and the focus lost one frame later.
    [InlineData(10, InputFrames.FlagsOffset, 3, "key \"Presses\"")]
    [InlineData(95, InputFrames.KeysOffset + 2, 0, "thing Mover")]
    [InlineData(90, InputFrames.PointerXOffset + 3, 0x44, "thing Mover")]
    [InlineData(100, InputFrames.FocusOffset, 1, "thing Mover")]
    public void One_changed_input_byte_is_found_at_the_first_check_after_it_naming_what_differs(int frame, int offset, byte value, string named)
    {
        var replay = Record();
        // Records lie back to back at a fixed size, so a frame's byte is found by multiplication.
        int at = frame * InputFrames.RecordSize + offset;
        // If the recording already held this value the edit would change nothing and the test
        // would prove nothing.
        Assert.NotEqual(value, replay.Input[at]);
        replay.Input[at] = value;

        var (_, mismatch) = Play(replay);

        Assert.NotNull(mismatch);
        // Checks come about once a second, and a second is roughly 62 of these frames, so 80
        // leaves room for the next check. An edit at frame 10 must be reported between frames 11
        // and 90.
        Assert.InRange(mismatch!.Frame, frame + 1, frame + 80);
        Assert.True(mismatch.What.Contains(named), mismatch.ToString());
        Assert.Contains($"differs at frame {mismatch.Frame}", mismatch.ToString());
    }

    [Fact]
    public void A_damaged_file_is_refused_with_a_message_never_a_crash()
    {
        var stream = new MemoryStream();
        ReplayFile.Write(stream, Record());
        var good = stream.ToArray();
        // Each case breaks one thing in a file that otherwise reads well. The huge length
        // overwrites the four bytes at offset 10 and keeps the total size, so only that field is
        // wrong.
        var cases = new (string Why, byte[] Bytes)[]
        {
            ("empty", []),
            ("not a replay", "hello world, not a replay"u8.ToArray()),
            ("cut short", good[..(good.Length / 2)]),
            ("one byte more", [.. good, 0]),
            ("a huge header length", [.. good[..10], 0xFF, 0xFF, 0xFF, 0x7F, .. good[14..]]),
            ("a damaged input chunk", Flip(good, good.Length - 200)),
            ("another format", Flip(good, 8)),
        };
        foreach (var (why, bytes) in cases)
        {
            // Catching any exception lets the message name the wrong type or say that none came.
            // Xunit is spelled out because Record alone means this class's own method.
            var ex = Xunit.Record.Exception(() => ReplayFile.Read(new MemoryStream(bytes)));
            Assert.True(ex is ReplayFormatException, $"{why}: {ex?.GetType().Name ?? "read without complaint"} {ex?.Message}");
        }
    }

    /// <summary>
    /// Works on a copy so the good bytes stay intact for the other cases; XOR with a non-zero value
    /// is certain to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
