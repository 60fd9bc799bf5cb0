using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Dialogs;

/// <summary>
/// What both loading-level dialog managers share: the overlay that catches taps, the continue control,
/// the intro chain started when the truck parks, and the turn switching.
/// </summary>
public abstract class DialogChainManager : Component, IDialogCharacterManager
{
    [Required] public CanvasGroup _canvasGroup = null!;
    [Required] public SceneObject _continueButton = null!;
    [Required] public DialogCharacter[] _startingDialogCharacters = Array.Empty<DialogCharacter>();
    public IDialogCharacter? _currentCharacter;

    public bool IsClickable { get; set; }

    protected override void OnCreate()
    {
        Listen(EventManager.OnTruckStopped, Instance_OnTruckStopped);
        Listen(EventManager.OnNoCutscene, Instance_OnNoCutscene);
    }

    /// <summary>The continue control: ends the speaking character's turn; ignored while one is moving.</summary>
    public void OnContinueButtonClick()
    {
        if (!IsClickable || _currentCharacter == null) return;
        _currentCharacter.EndDialog();
    }

    public void SwitchCharacter(IDialogCharacter dialogCharacter)
    {
        _currentCharacter = dialogCharacter;
        dialogCharacter.StartDialog();
    }

    public abstract void EndOfSession();

    protected abstract void Instance_OnNoCutscene();

    /// <summary>
    /// Binds the listed characters and every character their links lead to: a linked speaker left
    /// unbound would stall its chain, and the chain's end is what opens the truck or restarts the level.
    /// </summary>
    protected void InitlizeCharacters(DialogCharacter? extra = null)
    {
        foreach (var character in _startingDialogCharacters) InitlizeChain(character);
        InitlizeChain(extra);
    }

    private void InitlizeChain(DialogCharacter? first)
    {
        // A chain is a handful of speakers; the bound keeps a link loop from spinning.
        for (int guard = 0; first != null && guard < 64; guard++)
        {
            first.Initlize(this);
            first = first._nextDialogCharacter;
        }
    }

    private void Instance_OnTruckStopped()
    {
        var first = _startingDialogCharacters.Length > 0 ? _startingDialogCharacters[0] : null;
        // An intro without characters still has to end, or the truck would never open its doors.
        if (first == null)
        {
            EndOfSession();
            return;
        }
        SwitchCharacter(first);
    }

    protected void HideContinueButton() => _continueButton?.SetActive(false);
}

/// <summary>The intro dialog of a loading level that has no time-out chain.</summary>
public sealed class DialogManager : DialogChainManager
{
    protected override void OnEnable()
    {
        base.OnEnable();
        InitlizeCharacters();
    }

    public override void EndOfSession()
    {
        HideContinueButton();
        EventManager.OnDialogEnd?.Invoke();
    }

    protected override void Instance_OnNoCutscene()
    {
        if (_canvasGroup == null) return;
        _canvasGroup.Alpha = 0f;
        _canvasGroup.BlocksRaycasts = false;
    }
}
