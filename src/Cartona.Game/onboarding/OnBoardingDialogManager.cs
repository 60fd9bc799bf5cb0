using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona.Dialogs;

/// <summary>
/// The onboarding level's dialogs: the intro chain, and once, when the first attempt runs out of time,
/// a second chain that grants the onboarding cash and then restarts the level.
/// </summary>
public sealed class OnBoardingDialogManager : DialogChainManager
{
    /// <summary>Onboarding phases as stored: the first level with its tutorial, and the time-out seen.</summary>
    public const int FirstLevelState = 0, TimedOutState = 1;

    /// <summary>Seconds before the level manager starts the fade of the restart.</summary>
    public const float RestartDelay = 1f;

    [Required] public DialogCharacter _finalDialogCharacter = null!;
    [Required] public OnBoardingSettings _settings = null!;
    protected override void OnCreate()
    {
        base.OnCreate();
        InitlizeCharacters(_finalDialogCharacter);
        Listen(EventManager.OnTimeOut, Instance_OnTimeOut);
    }

    public override void EndOfSession()
    {
        HideContinueButton();
        // Only the time-out phase restarts; any other stored phase (the override tool takes any number)
        // lets the level go on, so an odd value never leaves the truck shut.
        if (StoredProgress.For(World).Get(StoredKeys.OnBoardingState) == TimedOutState)
            EventManager.OnRestartLevel?.Invoke(RestartDelay);
        else
            EventManager.OnDialogEnd?.Invoke();
    }

    protected override void Instance_OnNoCutscene()
    {
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
        HideContinueButton();
    }

    private void Instance_OnTimeOut()
    {
        var progress = StoredProgress.For(World);
        if (progress.Get(StoredKeys.OnBoardingState) != FirstLevelState) return;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = true;
        _continueButton?.SetActive(true);
        // The onboarding cash and the next phase go together, so a kill never hands out the cash twice.
        progress.Batch(() =>
        {
            progress.Set(StoredKeys.Cash, _settings?.InitialOnBoardingCash ?? 0);
            progress.Set(StoredKeys.OnBoardingState, TimedOutState);
        });
        // Without a time-out chain the level still has to restart.
        if (_finalDialogCharacter == null)
        {
            EndOfSession();
            return;
        }
        SwitchCharacter(_finalDialogCharacter);
    }
}
