using Cartona.Content.Decorating;
using Cartona.Content.Systems;
using Cartona.Engine;

namespace Cartona.Content.LevelFormat;

/// <summary>Builds a decorating scene from its level; the decorating play's own assembly does the work.</summary>
internal static class DecoratingAssembler
{
    public static AssembledDecoratingLevel Build(World world, GameAssets assets, string scene, DecoratingLevel level, bool tutorial) =>
        DecoratingScene.Build(world, assets, scene, level, tutorial);
}
