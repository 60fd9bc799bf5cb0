using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Marks a fixed part of the decorating room that a piece must not overlap: a piece of the room's own
/// furniture, a window. A piece touching one counts as touching another piece.
/// </summary>
public sealed class RoomObstacle : Component
{
}
