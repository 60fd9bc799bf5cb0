using System.Numerics;

namespace Cartona.Engine.UI;

/// <summary>
/// What the UI layout keeps on a transform it placed: what its parent handed down at the last layout
/// (so the node's subtree can be laid out again alone) and the marks that lead the next pass to it.
/// Made once, on the first layout that reaches the transform.
/// </summary>
internal sealed class LayoutNode
{
    /// <summary>The tree shape this node was last laid out in; an older one means the node left its tree.</summary>
    public long Serial;

    /// <summary>An ancestor of a screen canvas rather than a node under one: its moves re-drive the canvas.</summary>
    public bool AboveCanvas;

    /// <summary>Its own values changed: lay out its whole subtree again.</summary>
    public bool SelfDirty;

    /// <summary>Something below changed: the pass walks through it to the changed nodes.</summary>
    public bool ChildDirty;

    // The parent's rectangle and the state above, as handed down at the last layout.
    public Vector2 ParentMin, ParentSize;
    public NodeState Above;
}

/// <summary>
/// What a node hands its children: their canvas, its local-to-screen matrix, the groups' combined values,
/// and the draw list graphics go to (none below a disabled canvas or off screen).
/// </summary>
internal readonly record struct NodeState(Canvas Canvas, Matrix3x2 Matrix, float Alpha, bool Blocks, bool Interactable, List<Graphic>? Draw);
