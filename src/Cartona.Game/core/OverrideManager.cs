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
    public void OverrideCutScene(StoredProgress progress, bool state)
    {
        bool present = progress.Has(StoredKeys.StartCutScene);
        if (state && !present) progress.CutSceneCompleted();
        else if (!state && present) progress.Delete(StoredKeys.StartCutScene);
    }

    public void OverRideOnBoarding(StoredProgress progress) => progress.Set(StoredKeys.OnBoardingState, OnboardingIndex);
}
