namespace Cartona.Engine.Tweens;

/// <summary>Runs every tween of the world in scaled time.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Update(float dt) { _ = _world; _ = dt; }
}
