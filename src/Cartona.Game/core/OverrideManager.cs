using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// Developer aid: skips or replays the intro and sets the onboarding phase. Nothing in the game calls
/// it; the desktop launcher reaches it through its override options.
/// </summary>
public sealed class OverrideManager
{
    /// <summary>Onboarding phase to store, authored from -1 to 1.</summary>
    public int OnboardingIndex;

    /// <summary>True marks the intro as played (skipped); false makes it play.</summary>
    public void OverrideCutScene(bool state)
    {
        var store = GameStore.Store;
        bool present = store.HasKey(PlayerPrefNames.StartCutScene);
        if (state && !present) PlayerPrefNames.CutSceneCompleted();
        else if (!state && present) store.DeleteKey(PlayerPrefNames.StartCutScene);
    }

    public void OverRideOnBoarding() => GameStore.Store.SetInt(PlayerPrefNames.OnBoardingState, OnboardingIndex);
}
