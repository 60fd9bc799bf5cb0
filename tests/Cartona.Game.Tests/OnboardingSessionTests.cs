/*
 * Plays the whole onboarding from an empty start until the decorating level opens, with the bot
 * giving input as a player would. Listeners on the static events write each milestone, with the
 * saved cash and state at that moment, into one list. After the run that list is compared as a
 * whole, so order, prices and number of passes are checked together. The analytics events are
 * compared last.
 */
using Cartona.Content;
using Cartona.Content.Bots;
using Cartona.Engine.Testing;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>A first-time player led through the whole onboarding by the bot, through the stick and the pointer.</summary>
public class OnboardingSessionTests
{
    [Fact]
    public void A_new_player_runs_out_of_time_is_granted_cash_buys_the_lesson_in_order_and_passes_the_tutorial_level()
    {
        using var run = new GameRun();
        var world = run.World;
        var store = run.Store;
        var seen = new List<string>();
        // The value -1 means that no time-out has happened yet; a count of 0 would be a valid
        // result.
        int delivered = 0, deliveredInFirstPass = -1;
        int State() => store.GetInt(PlayerPrefNames.OnBoardingState);
        int Cash() => store.GetInt(PlayerPrefNames.Cash);
        void Started() => seen.Add($"start on {world.FindComponent<Zemko.Cartona.Timer>()!.RemainingTime} s in state {State()} with {Cash()}");
        void Picked() => delivered++;
        // Only the first time-out stores the count, as later deliveries belong to the second pass.
        void TimedOut() { if (deliveredInFirstPass < 0) deliveredInFirstPass = delivered; seen.Add("time out"); }
        void Restart(float _) => seen.Add($"restart in state {State()} with {Cash()}");
        void Worker() => seen.Add($"worker, {Cash()} left");
        void Speed(float _) => seen.Add($"speed, {Cash()} left");
        void Time(float _) => seen.Add($"timer, {Cash()} left");
        void Collected() => seen.Add($"all loaded with {Cash()}");
        // The listeners are named local functions, so that the finally block can remove the same
        // ones. Left on these static events, they would go on recording during later tests.
        EventManager.OnGameStarted.AddListener(Started);
        EventManager.OnItemPicked.AddListener(Picked);
        EventManager.OnTimeOut.AddListener(TimedOut);
        EventManager.OnRestartLevel.AddListener(Restart);
        EventManager.OnWorkerUpgrded.AddListener(Worker);
        EventManager.OnSpeedUpgraded.AddListener(Speed);
        EventManager.OnTimerUpgraded.AddListener(Time);
        EventManager.OnAllItemsCollected.AddListener(Collected);
        try
        {
            var session = new PlaySession(world, run.Host.Input, "first-time player")
                .Assert("the tutorial level opens in the first pass", () => run.Scene == "Picking Level 1" && State() == 0, () => $"scene \"{run.Scene}\"");
            // Adds the bot's steps to the session between the opening check and the final wait.
            // They are played when RunOn drives the host.
            LoadingBot.Play(session);
            session
                .WaitUntil("the decorating level is in", () => run.Scene == "Decorating Level 1", 10f, () => $"scene is \"{run.Scene}\"")
                .RunOn(run.Host, 300f);
        }
        catch (PlaySessionFailedException e)
        {
            // The failure is raised again with the bot's last state and the milestones so far,
            // which show how far the run got before it stuck.
            Assert.Fail($"{e.Message}\nbot: {LoadingBot.LastState}\n{string.Join("\n", seen)}");
        }
        finally
        {
            EventManager.OnGameStarted.RemoveListener(Started);
            EventManager.OnItemPicked.RemoveListener(Picked);
            EventManager.OnTimeOut.RemoveListener(TimedOut);
            EventManager.OnRestartLevel.RemoveListener(Restart);
            EventManager.OnWorkerUpgrded.RemoveListener(Worker);
            EventManager.OnSpeedUpgraded.RemoveListener(Speed);
            EventManager.OnTimerUpgraded.RemoveListener(Time);
            EventManager.OnAllItemsCollected.RemoveListener(Collected);
        }

        // The first pass runs on its own short clock and runs out; the grant replaces what it earned; the
        // lesson is bought in its order from the grant (20, 40, 30); the second pass has the bought time.
        Assert.Equal(new[]
        {
            "start on 15 s in state 0 with 0",
            "time out",
            "restart in state 1 with 100",
            "worker, 80 left",
            "speed, 40 left",
            "timer, 10 left",
            "start on 135 s in state -1 with 10",
            "all loaded with 70",
        }, seen);
        // At least one delivery is needed, or the grant would have had no earnings to replace.
        Assert.InRange(deliveredInFirstPass, 1, 5);
        Assert.Equal(-1, State());
        var report = GameContent.ReportSections(world);
        Assert.Equal(1, report["levelsFailed"]);
        Assert.Equal(1, report["levelsPassed"]);
        // Both passes of the level report one shared start, followed by one fail and one pass, so
        // the restart must not report a second start.
        Assert.Equal(new[] { "{\"pick\":{\"start\":1}}", "{\"pick\":{\"fail\":1}}", "{\"pick\":{\"pass\":1}}", "{\"deco\":{\"start\":1}}" },
            GameServicesReported(world));
    }

    private static string[] GameServicesReported(Cartona.Engine.World world) =>
        Zemko.Cartona.Platform.GameServices.For(world).LevelAnalytics.Reported.Select(e => e.Json).ToArray();
}
