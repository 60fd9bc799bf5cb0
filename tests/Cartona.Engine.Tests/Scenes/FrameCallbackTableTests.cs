/*
 * Checks that FrameCallbackTable.Of reports which frame callbacks a component type supplies,
 * itself or through a base class. Small nested components each give one shape of declaration, and
 * the theory pairs each with its expected flags.
 */
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Scenes;

public class FrameCallbackTableTests
{
    private sealed class Plain : Component { }
    private sealed class Updating : Component { protected internal override void OnUpdate() { } }
    private class Stepping : Component { protected internal override void OnPhysicsStep() { } protected internal override void OnLateUpdate() { } }
    /// <summary>
    /// Declares nothing itself, so its expected flags can only be found by looking at its base
    /// class.
    /// </summary>
    private sealed class SteppingChild : Stepping { }
    private abstract class UpdatingBase : Component { protected internal override void OnUpdate() { } }
    private sealed class FromBase : UpdatingBase { }
    /// <summary>
    /// Hides the base method with new instead of overriding it; the row below still expects Update.
    /// </summary>
    private sealed class Hiding : Component { public new void OnUpdate() { } }

    [Theory]
    [InlineData(typeof(Plain), FrameCallbacks.None)]
    [InlineData(typeof(Updating), FrameCallbacks.Update)]
    [InlineData(typeof(Stepping), FrameCallbacks.LateUpdate | FrameCallbacks.PhysicsStep)]
    [InlineData(typeof(SteppingChild), FrameCallbacks.LateUpdate | FrameCallbacks.PhysicsStep)]
    [InlineData(typeof(FromBase), FrameCallbacks.Update)]
    [InlineData(typeof(Hiding), FrameCallbacks.Update)] // unclear: still called
    internal void Finds_the_callbacks_a_class_or_its_bases_override(Type type, FrameCallbacks expected) =>
        Assert.Equal(expected, FrameCallbackTable.Of(type));
}
