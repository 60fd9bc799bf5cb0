using Cartona.Engine.Input;

namespace Cartona.Engine.Time;

/// <summary>Why the game is paused.</summary>
public enum PauseReason { None, Key, FocusLost, Requested }

/// <summary>
/// The pause of the whole game. The toggle key (Escape) pauses and resumes, a host that loses focus
/// pauses (only a change counts: a window that never had focus keeps running), and the pause screen's
/// controls resume. While paused a frame takes its input snapshot and runs the UI (so the pause screen
/// can be used) and the components that ask to update while paused; game time, physics, routines and
/// tweens stand still. A press that resumes is the player's way back, not a press on whatever lies
/// under it: the pointer is consumed until it is released.
/// </summary>
public sealed class PauseSystem : WorldModule
{
    private bool _hadFocus;
    private bool _focusKnown;

    public PauseSystem(World world) : base(world) { }

    public bool IsPaused { get; private set; }
    public PauseReason Reason { get; private set; }

    /// <summary>Key that toggles the pause; <see cref="Key.None"/> turns the key off.</summary>
    public Key ToggleKey { get; set; } = Key.Escape;

    /// <summary>Raised when the pause begins (true) or ends (false).</summary>
    public event Action<bool>? Changed;

    /// <summary>Pauses (nothing happens when already paused).</summary>
    public void Pause(PauseReason reason = PauseReason.Requested)
    {
        if (IsPaused) return;
        IsPaused = true;
        Reason = reason == PauseReason.None ? PauseReason.Requested : reason;
        World.Log.Info(Reason == PauseReason.FocusLost ? "Paused: the window lost focus." : "Paused.");
        Changed?.Invoke(true);
    }

    /// <summary>Resumes; a pointer that is down now is consumed until it comes up.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Reason = PauseReason.None;
        var input = World.Input;
        if (input.PointerHeld || input.PointerPressed)
        {
            input.ConsumePointer();
            World.UI.EventSystem.Cancel();
        }
        World.Log.Info("Resumed.");
        Changed?.Invoke(false);
    }

    /// <summary>The host tells whether its window has focus; losing it after having had it pauses.</summary>
    public void ReportFocus(bool focused)
    {
        if (_focusKnown && _hadFocus && !focused) Pause(PauseReason.FocusLost);
        _hadFocus = focused;
        _focusKnown = true;
    }

    /// <summary>What the host last said about its focus; null when it never did (headless).</summary>
    public bool? ReportedFocus => _focusKnown ? _hadFocus : null;

    /// <summary>Right after the input snapshot: the toggle key.</summary>
    internal void BeginFrame()
    {
        if (ToggleKey == Key.None || !World.Input.GetKeyDown(ToggleKey)) return;
        if (IsPaused) Resume();
        else Pause(PauseReason.Key);
    }
}
