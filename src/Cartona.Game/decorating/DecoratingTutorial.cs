/*
 * Shows the drag hint on enable, swaps it for the drop hint on OnItemVisible and hides that on
 * OnItemPlaced, each handler unsubscribing itself once it has run.
 */
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>The first-level hints: drag a card out, then drop its item.</summary>
public sealed class DecoratingTutorial : Component
{
    public SceneObject? _dragTutorial;
    public SceneObject? _dropTutorial;

    protected override void OnEnable()
    {
        _dragTutorial?.SetActive(true);
        EventManager.OnItemVisible.AddListener(OnItemVisible);
        EventManager.OnItemPlaced.AddListener(OnItemPlaced);
    }

    protected override void OnDisable()
    {
        EventManager.OnItemVisible.RemoveListener(OnItemVisible);
        EventManager.OnItemPlaced.RemoveListener(OnItemPlaced);
    }

    public void OnItemVisible()
    {
        _dragTutorial?.SetActive(false);
        _dropTutorial?.SetActive(true);
        // Without this, a later card's item appearing would bring the drop hint back.
        EventManager.OnItemVisible.RemoveListener(OnItemVisible);
    }

    /// <summary>
    /// GameManager also raises this event when it deselects an item, so that ends the hint too.
    /// </summary>
    public void OnItemPlaced()
    {
        _dropTutorial?.SetActive(false);
        EventManager.OnItemPlaced.RemoveListener(OnItemPlaced);
    }
}
