// The library's broad phase keeps its candidate pairs in an open-addressed table of at least 16,384 slots and
// walks every slot once per step, whatever the scene holds: about 8 µs a step, most of a small scene's step.
// Handing the table a smaller start (its own resize, so its own hashing) lets it walk what a small scene needs;
// it grows back by its own rule once the pairs fill half of it.

using System.Reflection;
using Jitter2.Collision;

namespace Cartona.Engine.Physics;

internal static class PairSetTrim
{
    /// <summary>Slots a fresh world's pair table starts with; 1/128 of them are pruned each step, so 8 a step.</summary>
    public const int StartSlots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>
    /// Shrinks a fresh tree's pair table; false (and nothing changed) when the library no longer has the table
    /// this expects, so a library update costs speed, never correctness.
    /// </summary>
    public static bool Apply(DynamicTree tree)
    {
        if (PairsField == null || ResizeMethod == null) return false;
        if (tree.HashSetInfo.Count != 0) return false;
        var pairs = PairsField.GetValue(tree);
        if (pairs == null) return false;
        try { ResizeMethod.Invoke(pairs, [StartSlots]); }
        catch (TargetInvocationException) { return false; }
        return tree.HashSetInfo.TotalSize == StartSlots;
    }
}
