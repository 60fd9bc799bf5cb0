using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// A friendly line at the start of every loading level after the first: passing a level put cash and
/// upgrades back to their starting values, and the player should hear it from the game rather than see
/// the cash vanish.
/// </summary>
public sealed class FreshStartNote : Component
{
    public const string Message = "New house, fresh start: cash and upgrades begin again!";
    public const float ShowSeconds = 4f;

    [Required] public Text Label = null!;

    /// <summary>True when this visit is the first attempt at a level that follows a passed one.</summary>
    public static bool Applies(StoredProgress progress) =>
        progress.Get(StoredKeys.Pick, 1) > 1
        && progress.Get(StoredKeys.LevelRepeatNumber, 1) <= 1
        && progress.IsStartingCutScene();

    protected override void OnStart()
    {
        if (!Applies(StoredProgress.For(World)))
        {
            SceneObject.SetActive(false);
            return;
        }
        Label.Value = Message;
        var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 1f;
        World.Tweens.Fade(group, 0f, 0.6f).SetDelay(ShowSeconds).SetTarget(this)
            .OnComplete(() => SceneObject.SetActive(false));
    }
}
