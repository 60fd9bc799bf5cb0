/*
 * Drives the dialog overlay through its chains of speaking characters, from the hub event that
 * starts one to the "end" or "restart" event that closes it. Most tests build a Fixture, which
 * holds a headless world with the overlay and records those endings in order; they then raise a
 * hub event, let simulated time pass and press on. A press counts only while a character stands
 * waiting, so the tests depend on the timing of its rise and its leaving. Other tests compare the
 * dialog texts themselves, some read from a full game run.
 */
using System.Numerics;
using Cartona.Content.Onboarding;
using Cartona.Engine;
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;

namespace Cartona.Game.Tests;

public class DialogTests
{
    /// <summary>A world holding only the dialog overlay, with the hub's two endings recorded.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly DialogChainManager Manager;
        public readonly List<string> Endings = new();
        public readonly OnBoardingSettings Settings = new() { InitialOnBoardingCash = 100 };

        /// <summary>
        /// The phase and the cash go into the store before the overlay is built, so a test sees the
        /// overlay as it comes up with saved progress. The listeners are added before the first
        /// frame, so an ending raised that early would be recorded too.
        /// </summary>
        public Fixture(bool onboarding, int state = 0, int cash = 0)
        {
            var store = new MemoryKeyValueStore();
            store.SetInt(PlayerPrefNames.OnBoardingState, state);
            store.SetInt(PlayerPrefNames.Cash, cash);
            Host = new HeadlessHost(new WorldOptions { Store = store });
            Manager = DialogOverlay.Build(Host.World, onboarding, Settings);
            EventManager.OnDialogEnd.AddListener(DialogEnded);
            EventManager.OnRestartLevel.AddListener(Restart);
            Host.RunFrames(1);
        }

        /// <summary>
        /// Named methods rather than lambdas, because Dispose has to hand RemoveListener an equal
        /// delegate to take the listener off again.
        /// </summary>
        private void DialogEnded() => Endings.Add("end");
        private void Restart(float delay) => Endings.Add($"restart {delay}");

        /// <summary>Each turn: the way up, a tap once the prompt shows, the way down.</summary>
        public void TapThrough(int turns)
        {
            // A rise or a descent is over within 0.55 s, so each turn takes 1.1 s of simulated
            // time and three turns 3.3 s. A shorter first wait would make the click land during
            // the rise, where it is ignored and the chain stalls.
            for (int i = 0; i < turns; i++)
            {
                Host.RunSeconds(0.55f);
                Manager.OnContinueButtonClick();
                Host.RunSeconds(0.55f);
            }
        }

        public DialogCharacter[] Intro => Manager._startingDialogCharacters;

        public static float Height(DialogCharacter c) => c._characterBody!.Transform.LocalPosition.Y;

        /// <summary>
        /// The hub's events are static and outlive the world. The fixture takes off its own two
        /// listeners and disposes the host first, so any listener still found by the last check was
        /// left behind by something else, and would otherwise leak into the next test.
        /// </summary>
        public void Dispose()
        {
            EventManager.OnDialogEnd.RemoveListener(DialogEnded);
            EventManager.OnRestartLevel.RemoveListener(Restart);
            Host.Dispose();
            Hub.AssertNoListeners();
        }
    }

    [Fact]
    public void A_chain_of_three_rises_and_sinks_each_character_and_only_the_last_ends_it()
    {
        using var f = new Fixture(onboarding: false);
        Assert.Equal(3, f.Intro.Length);
        // Measured before the truck stops, while the first character is still down; each character
        // must come back to this height after its turn.
        float hidden = Fixture.Height(f.Intro[0]);
        EventManager.OnTruckStopped.Invoke();

        for (int i = 0; i < 3; i++)
        {
            var c = f.Intro[i];
            // The click comes at 0.25 s, halfway up. If it were taken, the character would not
            // stand at its speaking height with its prompt showing at 0.55 s.
            f.Host.RunSeconds(0.25f);
            f.Manager.OnContinueButtonClick(); // while rising: ignored
            f.Host.RunSeconds(0.3f);
            Assert.Equal(DialogCharacter.SpeakingHeight, Fixture.Height(c), 3);
            Assert.Equal(Vector3.One, c._dialogBox!.Transform.LocalScale);
            Assert.True(c._continueText!.ActiveSelf);
            Assert.True(f.Manager.IsClickable);

            f.Manager.OnContinueButtonClick();
            Assert.False(c._continueText.ActiveSelf);
            f.Manager.OnContinueButtonClick(); // while leaving: ignored
            f.Host.RunSeconds(0.3f);
            // Only the first two turns are checked here, as the last character's leaving is what
            // raises the ending. A second click that was wrongly taken would show up as an early
            // or extra entry.
            if (i < 2) Assert.Empty(f.Endings);
            f.Host.RunSeconds(0.25f);
            Assert.Equal(hidden, Fixture.Height(c), 3);
        }
        Assert.Equal(new[] { "end" }, f.Endings);
        Assert.False(f.Manager._continueButton!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_overlay_ends_the_speaking_turn()
    {
        using var f = new Fixture(onboarding: false);
        EventManager.OnTruckStopped.Invoke();
        f.Host.RunSeconds(0.6f);
        // The point comes from the actual screen size, so the press hits the middle of the overlay
        // whatever the default size is. The press alone ends the turn; no release is sent.
        var centre = new Vector2(f.Host.World.Rendering.ScreenWidth / 2f, f.Host.World.Rendering.ScreenHeight / 2f);
        f.Host.Input.Press(centre);
        f.Host.RunFrames(1);
        Assert.False(f.Manager.IsClickable);
        Assert.False(f.Intro[0]._continueText!.ActiveSelf);
    }

    /// <summary>
    /// Only phase 1 leads to a restart, with a delay of 1; zero, negative and unknown phases end
    /// the dialog normally.
    /// </summary>
    [Theory]
    [InlineData(0, "end")]
    [InlineData(-1, "end")]
    [InlineData(1, "restart 1")]
    [InlineData(7, "end")] // an odd stored phase still lets the truck open
    public void The_onboarding_intro_ends_by_the_stored_phase(int state, string ending)
    {
        using var f = new Fixture(onboarding: true, state);
        EventManager.OnTruckStopped.Invoke();
        f.TapThrough(3);
        Assert.Equal(new[] { ending }, f.Endings);
    }

    [Fact]
    public void The_onboarding_time_out_grants_its_cash_in_place_of_more_and_restarts_after_its_chain()
    {
        // Starting with 900 tells setting from adding: the store must then hold 100, not 1000.
        // Cash and phase are checked straight after Invoke with no frame run, so both must be
        // written inside the event itself, before the chain is tapped through.
        using var f = new Fixture(onboarding: true, state: 0, cash: 900);
        var store = f.Host.World.Store;
        EventManager.OnTimeOut.Invoke();
        Assert.Equal(100, store.GetInt(PlayerPrefNames.Cash));
        Assert.Equal(1, store.GetInt(PlayerPrefNames.OnBoardingState));
        Assert.True(f.Manager._continueButton!.ActiveSelf);
        f.TapThrough(DialogLines.TimeOut.Length);
        Assert.Equal(new[] { "restart 1" }, f.Endings);

        EventManager.OnTimeOut.Invoke(); // phase 1 now: the dialogs stay out of it
        Assert.Equal(100, store.GetInt(PlayerPrefNames.Cash));
        // Two seconds leave time for a wrongly started chain to show itself; the list must still
        // hold just the first restart.
        f.Host.RunSeconds(2f);
        Assert.Single(f.Endings);
    }

    [Fact]
    public void An_intro_without_characters_ends_at_once()
    {
        using var f = new Fixture(onboarding: false);
        // Swapped in after the build and before the event. The ending is expected during Invoke,
        // because with nobody to tap away nothing else would ever let the level go on.
        f.Manager._startingDialogCharacters = Array.Empty<DialogCharacter>();
        EventManager.OnTruckStopped.Invoke();
        Assert.Equal(new[] { "end" }, f.Endings);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 1f, false)]
    public void Without_the_intro_the_overlay_lets_taps_through(bool onboarding, float alpha, bool continueShown)
    {
        using var f = new Fixture(onboarding);
        EventManager.OnNoCutscene.Invoke();
        Assert.False(f.Manager._canvasGroup!.BlocksRaycasts);
        Assert.Equal(alpha, f.Manager._canvasGroup.Alpha);
        // Both rows pass false for continueShown, so the onboarding flag decides. The plain
        // overlay keeps its button active under an alpha of 0, while the onboarding one stays at
        // alpha 1 with its button off. Taps get through in both since raycasts are not blocked.
        Assert.Equal(continueShown || !onboarding, f.Manager._continueButton!.ActiveSelf);
    }

    /// <summary>
    /// Apart from "pad South" and "tap", a name here must be a member of the Key enum, because
    /// Press parses it and Enum.Parse throws on an unknown one.
    /// </summary>
    public static TheoryData<string> ContinuePresses() => new() { "Enter", "Space", "KeypadEnter", "pad South", "tap" };

    private static void Press(HeadlessHost host, string press, bool down)
    {
        var input = host.Input;
        switch (press)
        {
            case "pad South": input.SetGamepadConnected(true).SetButton(Cartona.Engine.Input.GamepadButton.South, down); break;
            case "tap": if (down) input.Press(new Vector2(360, 640)); else input.Release(); break;
            default:
                var key = Enum.Parse<Cartona.Engine.Input.Key>(press);
                if (down) input.HoldKey(key); else input.ReleaseKey(key);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(ContinuePresses))]
    public void A_key_or_pad_press_moves_a_dialog_on_exactly_as_a_tap_and_not_while_a_character_moves(string press)
    {
        using var f = new Fixture(onboarding: false);
        // Press taps at (360, 640), which is the centre of the screen only at this size.
        f.Host.World.Rendering.SetScreenSize(720, 1280);
        EventManager.OnTruckStopped.Invoke();
        // Down and up each get a frame of their own, so the next call is a fresh press and not one
        // long hold.
        void Tap()
        {
            Press(f.Host, press, true);
            f.Host.RunFrames(1);
            Press(f.Host, press, false);
            f.Host.RunFrames(1);
        }
        for (int i = 0; i < 3; i++)
        {
            var c = f.Intro[i];
            f.Host.RunSeconds(0.2f);
            Tap(); // rising: ignored
            f.Host.RunSeconds(0.4f);
            Assert.True(f.Manager.IsClickable, $"turn {i} should be waiting for the press");
            Tap();
            Assert.False(c._continueText!.ActiveSelf);
            f.Host.RunSeconds(0.1f);
            Tap(); // leaving: ignored, the next one has not risen yet
            f.Host.RunSeconds(0.4f);
        }
        Assert.Equal(new[] { "end" }, f.Endings);
    }

    [Fact]
    public void Keys_pass_through_an_overlay_that_lets_taps_through()
    {
        using var f = new Fixture(onboarding: false);
        EventManager.OnNoCutscene.Invoke();
        f.Host.RunFrames(1);
        f.Manager.IsClickable = true; // as if a character were waiting: only the overlay's state keeps the key out
        var current = new Probe();
        // The probe stands in for the speaking character, so a key that got through would be
        // counted instead of starting a descent.
        f.Manager._currentCharacter = current;
        Press(f.Host, "Space", true);
        f.Host.RunFrames(1);
        Assert.Equal(0, current.Ended);
    }

    private sealed class Probe : IDialogCharacter
    {
        public int Ended;
        public void Initlize(IDialogCharacterManager characterManager) { }
        public void StartDialog() { }
        public void EndDialog() => Ended++;
    }

    private static string[] IntroTexts(string scene)
    {
        // The texts are copied into an array before the run is disposed, so the caller holds plain
        // strings and needs no live world. The manager is searched for among inactive objects too.
        using var run = new GameRun(settings: new Cartona.Content.GameLaunchSettings { Level = scene });
        var manager = run.World.FindComponent<DialogChainManager>(includeInactive: true)!;
        return manager._startingDialogCharacters.Select(c => c._dialogBox!.GetComponentInChildren<Cartona.Engine.UI.Text>()!.Value).ToArray();
    }

    [Fact]
    public void Each_loading_level_opens_with_its_own_lines_and_the_tutorial_keeps_its_lesson()
    {
        var scenes = Cartona.Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames.Where(n => n.StartsWith("Picking", StringComparison.Ordinal)).ToArray();
        var openings = scenes.Select(IntroTexts).ToArray();
        Assert.Equal(DialogLines.Intro.Select(l => l.Text), openings[0]);
        // Lines are compared across levels turn by turn: all first lines together, then all second
        // ones. Each level therefore needs at least three characters, or the index runs out of
        // range.
        for (int turn = 0; turn < 3; turn++)
        {
            var lines = openings.Select(o => o[turn]).ToArray();
            Assert.True(lines.Distinct().Count() == lines.Length, $"turn {turn} repeats a line: {string.Join(" | ", lines)}");
        }
    }

    [Fact]
    public void The_time_out_words_name_the_upgrades_in_the_order_the_lesson_points_at_them()
    {
        string words = string.Join(" ", DialogLines.TimeOut.Select(l => l.Text)).ToLowerInvariant();
        int worker = words.IndexOf("worker", StringComparison.Ordinal);
        int speed = words.IndexOf("faster walking", StringComparison.Ordinal);
        int timer = words.IndexOf("more time", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing phrase. Testing only the first against zero is enough,
        // since the rising order then forces the other two to be found as well.
        Assert.True(worker >= 0 && worker < speed && speed < timer, words);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Every_prompt_sits_inside_its_speech_bubble_once_the_character_has_risen(int width, int height)
    {
        using var f = new Fixture(onboarding: true);
        f.Host.World.Rendering.SetScreenSize(width, height);
        var final = ((OnBoardingDialogManager)f.Manager)._finalDialogCharacter!;
        var characters = f.Intro.ToList();
        // The time-out chain is a linked list, followed from its first character until there is no
        // next one, and joined to the intro characters.
        for (var c = final; c != null; c = c._nextDialogCharacter) characters.Add(c);
        foreach (var c in characters)
        {
            // Characters are started directly, without a hub event, so each must be given its
            // manager first. After 0.6 s the rise is over and the rectangles have their final
            // size.
            c.Initlize(f.Manager);
            c.StartDialog();
            f.Host.RunSeconds(0.6f);
            var bubble = c._dialogBox!.ScreenRect;
            var prompt = c._continueText!.GetComponent<Cartona.Engine.UI.RectTransform>()!.ScreenRect;
            Assert.True(prompt.X >= bubble.X && prompt.Y >= bubble.Y && prompt.Max.X <= bubble.Max.X && prompt.Max.Y <= bubble.Max.Y,
                $"{c.Name}: the prompt {prompt} is not inside its bubble {bubble}");
            var line = c._dialogBox.GetComponentInChildren<Cartona.Engine.UI.Text>()!.RectTransform.ScreenRect;
            // Screen y grows upwards here, so the bottom of the line must lie at or above the top
            // of the prompt, give or take a pixel.
            Assert.True(line.Y >= prompt.Max.Y - 1f, $"{c.Name}: the line {line} runs into the prompt {prompt}");
        }
    }
}
