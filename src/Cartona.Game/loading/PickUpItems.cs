using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>A carriable item of a loading level.</summary>
// TODO: the item's claim state, stacking, pick-up and throw come with the item work; the hub already carries it.
public class PickUpItems : Component
{
}
