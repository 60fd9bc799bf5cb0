using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>One card of the decorating level's tray.</summary>
// TODO: dragging out of the tray and turning into its item come with the decorating level's cards.
public class Card : Component
{
}
