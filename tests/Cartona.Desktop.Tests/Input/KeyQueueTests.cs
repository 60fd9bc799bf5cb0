/*
 * Checks that key presses read from the window library's queue reach the game even when the key is
 * released before the frame is polled. One test runs them through a whole world step by way of
 * QueueDevice, the other calls the queue reader directly.
 */
using Cartona.Desktop.Input;
using Cartona.Engine;
using Cartona.Engine.Input;
using Raylib_cs;

namespace Cartona.Desktop.Tests.Input;

public class KeyQueueTests
{
    /// <summary>A device that reports what the window library's key queue held, with no key held down.</summary>
    private sealed class QueueDevice : IInputDevice
    {
        public readonly Queue<int> Codes = new();

        public void Poll(ref RawInputState state)
        {
            // No key is reported as held, so a press can come only from the queue.
            state.Keys.Clear();
            // Zero stands for an empty queue and ends the reading.
            RaylibInputDevice.AddQueuedKeys(() => Codes.Count > 0 ? Codes.Dequeue() : 0, ref state.KeysPressed);
        }
    }

    [Fact]
    public void Quick_escape_taps_between_frames_each_toggle_the_pause()
    {
        var world = new World();
        var device = new QueueDevice();
        world.Input.Device = device;
        var states = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            device.Codes.Enqueue((int)KeyboardKey.Escape);
            world.Step(1 / 60f);
            // A tap shorter than a frame shows as pressed and released in the same step, without
            // ever being held.
            Assert.True(world.Input.GetKeyDown(Key.Escape));
            Assert.True(world.Input.GetKeyUp(Key.Escape));
            Assert.False(world.Input.GetKey(Key.Escape));
            states.Add(world.Pause.IsPaused);
        }
        Assert.Equal(new[] { true, false, true, false, true, false }, states);
    }

    [Fact]
    public void The_queue_is_drained_known_keys_are_kept_and_unknown_codes_skipped()
    {
        var codes = new Queue<int>(new[] { (int)KeyboardKey.F12, 9999, (int)KeyboardKey.A, 0, (int)KeyboardKey.B });
        var pressed = new KeySet();
        RaylibInputDevice.AddQueuedKeys(() => codes.Count > 0 ? codes.Dequeue() : 0, ref pressed);
        Assert.True(pressed.Contains(Key.F12));
        Assert.True(pressed.Contains(Key.A));
        Assert.False(pressed.Contains(Key.B)); // after the end of this frame's queue
        // B stays queued because reading stopped at the zero before it.
        Assert.Single(codes);
    }
}
