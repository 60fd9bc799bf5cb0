/*
 * Checks that an icon set keeps names in order of first definition, replaces a drawing in place,
 * raises its version on redefinition, and rejects an empty name.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class IconSetTests
{
    [Fact]
    public void Icons_keep_their_first_place_when_redefined_and_every_definition_bumps_the_version()
    {
        var set = new IconSet();
        var dot = new IconDrawing().Circle(new Vector2(128, 128), 40, Color.White);
        var bar = new IconDrawing().Line(new Vector2(20, 128), new Vector2(236, 128), 30, Color.White).Text("$", 90, new Vector2(128, 128), Color.Black);
        set.Define("dot", dot);
        set.Define("bar", bar);
        // Read after both names exist, so the later comparison proves that replacing an existing
        // icon raises the version, not just adding one.
        int version = set.Version;
        set.Define("dot", bar);
        Assert.Equal(new[] { "dot", "bar" }, set.Names);
        Assert.True(set.Version > version);
        Assert.True(set.TryGet("dot", out var now) && ReferenceEquals(now, bar));
        Assert.False(set.Contains("missing"));
        // Steps stay in the order they were chained, here the line and then the text over it.
        Assert.Equal(new[] { IconStepKind.Line, IconStepKind.Text }, bar.Steps.Select(s => s.Kind));
        Assert.Throws<ArgumentException>(() => set.Define("", dot));
    }
}
