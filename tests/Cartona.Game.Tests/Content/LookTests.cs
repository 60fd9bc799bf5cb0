/*
 * Installs the game's content into a fresh world and holds the icon registry to the names the code
 * declares, in both directions: a name without a drawing fails, and so does a registered drawing
 * that no constant or furniture entry names.
 */
using System.Reflection;
using Cartona.Content;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Scenes;

namespace Cartona.Game.Tests.Content;

public class LookTests
{
    [Fact]
    public void An_installed_world_has_every_icon_the_content_names_and_the_game_layers_named()
    {
        using var world = new World();
        GameContent.Install(world, new GameLaunchSettings());
        var names = typeof(GameIcons).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!)
            .Concat(FurnitureIcons.All.Select(i => i.Name)).ToArray();
        // Both sides are sorted because order doesn't matter here, but duplicates still count,
        // since sequences rather than sets are compared.
        Assert.Equal(names.OrderBy(n => n), world.UI.Icons.Names.OrderBy(n => n));
        // Every furniture kind a card can be made of has a drawing (the box has the game's own).
        foreach (var kind in Cartona.Content.Furniture.FurnitureCatalogue.Names)
            Assert.True(kind == "box" || FurnitureIcons.For(kind) != GameIcons.Box, $"no drawing of a {kind}");
        foreach (var name in names)
        {
            Assert.True(world.UI.Icons.TryGet(name, out var drawing));
            Assert.NotEmpty(drawing.Steps);
        }
        // Name lookups must agree with the numeric constants.
        Assert.Equal(LayerMask.FromLayer(GameLayers.Walls), LayerMask.GetMask("Walls"));
        Assert.Equal(GameLayers.Workers, Layers.NameToLayer("Workers"));
    }
}
