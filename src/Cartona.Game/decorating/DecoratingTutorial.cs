/*
 * Shows the drag hint when enabled, swaps it for the drop hint once an item becomes visible, and
 * hides that at a placement event.
 */
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>The first-level hints: drag a card out, then drop its item.</summary>
public sealed class DecoratingTutorial : Component
{
    [Required] public SceneObject _dragTutorial = null!;
    [Required] public SceneObject _dropTutorial = null!;

    protected override void OnCreate()
    {
        Listen(EventManager.OnItemVisible, OnItemVisible);
        Listen(EventManager.OnItemPlaced, OnItemPlaced);
    }

    protected override void OnEnable() => _dragTutorial.SetActive(true);

    public void OnItemVisible()
    {
        _dragTutorial.SetActive(false);
        _dropTutorial.SetActive(true);
        // Later cards can raise this event too; still listening would bring the drop hint back.
        StopListening(EventManager.OnItemVisible, OnItemVisible);
    }

    /// <summary>
    /// GameManager also raises this event when it clears a selection, not only after an accepted
    /// release.
    /// </summary>
    public void OnItemPlaced()
    {
        _dropTutorial.SetActive(false);
        StopListening(EventManager.OnItemPlaced, OnItemPlaced);
    }
}
