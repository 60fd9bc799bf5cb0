using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Dialogs;

/// <summary>
/// A character of a dialog chain. Its picture rises to its speaking height and its speech bubble pops
/// open; after the tap the bubble closes, the picture sinks back and the turn passes to
/// <see cref="_nextDialogCharacter"/>, or the chain ends when there is none.
/// </summary>
public sealed class DialogCharacter : Component, IDialogCharacter
{
    /// <summary>Seconds of each of the two steps of the way up and of the way down.</summary>
    public const float StepTime = 0.25f;

    /// <summary>The picture's local height while speaking.</summary>
    public const float SpeakingHeight = -400f;

    public DialogCharacter? _nextDialogCharacter;
    [Required] public RectTransform _characterBody = null!;
    [Required] public RectTransform _dialogBox = null!;
    [Required] public SceneObject _continueText = null!;
    private IDialogCharacterManager? _manager;
    private float _yStartingPos;
    private float _yUpPos;

    public void Initlize(IDialogCharacterManager characterManager)
    {
        _manager = characterManager;
        _yStartingPos = _characterBody.Transform.LocalPosition.Y;
        _yUpPos = SpeakingHeight;
    }

    public void StartDialog()
    {
        if (_manager == null) return;
        _manager.IsClickable = false;
        var way = World.Tweens.Sequence();
        AppendStep(way, _characterBody != null ? _characterBody.Transform.TweenMoveLocalY(_yUpPos, StepTime) : null);
        AppendStep(way, _dialogBox != null ? _dialogBox.Transform.TweenScale(1f, StepTime) : null);
        way.SetTarget(this).OnComplete(Spoken);
    }

    public void EndDialog()
    {
        if (_manager == null) return;
        _manager.IsClickable = false;
        _continueText.SetActive(false);
        var way = World.Tweens.Sequence();
        AppendStep(way, _dialogBox != null ? _dialogBox.Transform.TweenScale(0f, StepTime) : null);
        AppendStep(way, _characterBody != null ? _characterBody.Transform.TweenMoveLocalY(_yStartingPos, StepTime) : null);
        way.SetTarget(this).OnComplete(Left);
    }

    // A part left out of the scene still takes its time, so a chain keeps its rhythm.
    private static void AppendStep(Sequence way, Tween? step)
    {
        if (step != null) way.Append(step);
        else way.AppendInterval(StepTime);
    }

    private void Spoken()
    {
        _continueText.SetActive(true);
        if (_manager != null) _manager.IsClickable = true;
    }

    private void Left()
    {
        if (_manager == null) return;
        if (_nextDialogCharacter != null) _manager.SwitchCharacter(_nextDialogCharacter);
        else _manager.EndOfSession();
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
