namespace Cartona.Engine.Scenes;

/// <summary>
/// Marks a component's field or property that the scene must set when it builds the component: a
/// reference the component cannot do its job without. <see cref="WiringCheck"/> lists every one left
/// unset; a plain data object held by a component may mark its own members, which are checked through it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
