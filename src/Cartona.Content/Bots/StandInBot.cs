using Cartona.Engine.Testing;

namespace Cartona.Content.Bots;

/// <summary>
/// Plays the stand-in decorating levels the only way they can be played: it waits until the level's button can be
/// pressed and taps it with the pointer, as a player would.
/// </summary>
public static class StandInBot
{
    /// <summary>Seconds a level may take to show its button (the fade in, a slow machine).</summary>
    public const float ButtonTimeout = 30f;

    /// <summary>A decorating level: "Done".</summary>
    public static void Done(PlaySession session) => Press(session, "HUD/DoneButton");

    private static void Press(PlaySession session, string button) => session
        .WaitForUi(button, ButtonTimeout)
        .Tap(ScreenTarget.Ui(button));
}
