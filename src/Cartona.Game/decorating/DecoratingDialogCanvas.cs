using System.Collections;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Zemko.Cartona.Dialogs;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Hosts the decorating level's dialogs: the intro characters after the truck parks, then the start of
/// play; at the end the review character of the customer's verdict, whose chain's end asks the level
/// flow for the next level.
/// </summary>
public sealed class DecoratingDialogCanvas : Component, IDialogCharacterManager
{
    /// <summary>Seconds between the verdict and its character's rise.</summary>
    public const float ReviewDelay = 1f;

    [Required] public SceneObject _continueButton = null!;
    [Required] public DialogCharacter[] _startingDialogCharacters = null!;
    [Required] public DialogCharacter[] _finalCharacterCollection = Array.Empty<DialogCharacter>();

    private IDialogCharacter? _currentCharacter;
    private bool _isLevelEnding;

    public bool IsClickable { get; set; }
    public bool IsLevelEnding => _isLevelEnding;
    public IDialogCharacter? CurrentCharacter => _currentCharacter;

    protected override void OnCreate()
    {
        Listen(EventManager.OnTruckStopped, OnTruckStopped);
        Listen(EventManager.OnNoCutScene, OnNoCutScene);
        Listen(EventManager.OnCustomerReview, OnCustomerReview);
    }

    protected override void OnEnable()
    {
        InitlizeCharacters();
    }

    /// <summary>
    /// Binds every listed character to this canvas, and the characters their chains hand over to, so a
    /// review that names a next character plays it too.
    /// </summary>
    public void InitlizeCharacters()
    {
        if (_startingDialogCharacters != null)
            foreach (var c in _startingDialogCharacters) InitlizeChain(c);
        foreach (var c in _finalCharacterCollection) InitlizeChain(c);
    }

    private void InitlizeChain(DialogCharacter? character)
    {
        // Bounded by the number of characters a scene can hold; a loop in the links stops at the limit.
        for (int i = 0; character != null && i < 64; i++, character = character._nextDialogCharacter)
            character.Initlize(this);
    }

    public void OnTruckStopped()
    {
        if (_startingDialogCharacters == null || _startingDialogCharacters.Length == 0)
        {
            StartGame();
            return;
        }
        _currentCharacter = _startingDialogCharacters[0];
        _currentCharacter.StartDialog();
    }

    public void OnNoCutScene()
    {
        StartGame();
        _continueButton.SetActive(false);
    }

    public void StartGame()
    {
        StoredProgress.For(World).CutSceneCompleted();
        EventManager.OnStartGame.Invoke();
    }

    public void OnContinueButtonClick()
    {
        if (IsClickable) _currentCharacter?.EndDialog();
    }

    public void SwitchCharacter(IDialogCharacter dialogCharacter)
    {
        _currentCharacter = dialogCharacter;
        dialogCharacter.StartDialog();
    }

    public void OnCustomerReview(int index)
    {
        _isLevelEnding = true;
        _continueButton.SetActive(true);
        StartRoutine(ReviewRoutine(ReviewDelay, index));
    }

    private IEnumerator ReviewRoutine(float wait, int index)
    {
        yield return new WaitSeconds(wait);
        if (index < 0 || index >= _finalCharacterCollection.Length)
        {
            // No character for this verdict: the level still ends.
            EndOfSession();
            yield break;
        }
        _currentCharacter = _finalCharacterCollection[index];
        _currentCharacter.StartDialog();
    }

    public void EndOfSession()
    {
        if (!_isLevelEnding)
        {
            _continueButton.SetActive(false);
            StartGame();
            return;
        }
        global::Zemko.Cartona.EventManager.OnLoadNextLevelReset.Invoke(0f);
    }
}
