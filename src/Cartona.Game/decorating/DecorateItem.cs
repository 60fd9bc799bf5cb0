using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>An item standing or hanging in the decorating level's room.</summary>
// TODO: moving, rotating, collision checks and taking back come with placing decorating items.
public class DecorateItem : Component
{
}
