using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// Moves a shape of a static body in Jitter2's tree with room to spare. The tree's own update of a
/// single proxy re-inserts it at its exact box, so a hit box on a walking creature left its leaf on
/// every move and paid a removal, a cost-driven insertion and two overlap walks each frame. Here the
/// leaf is put in at the shape's box grown by <see cref="Margin"/> and left alone while the shape
/// stays inside it; the shape's own box stays exact, so queries, contacts and bounds see exactly
/// what they saw before (the tree only narrows down candidates). The leaf reaches further the way the
/// shape last moved, so a running creature re-enters the tree every few moves, not on each. The steps
/// are the tree's own for a body that left its room in a step: the leaf keeps its node and is put back
/// from near where it was, and only the pairs it now meets are added (pairs it left stay until the
/// tree prunes them, and contacts are only made where the shapes' exact boxes meet).
/// </summary>
internal static class TreeMargin
{
    /// <summary>Metres of room round a moved shape's leaf.</summary>
    public const float Margin = 0.3f;

    /// <summary>Moves ahead the leaf reaches, the way the shape last moved: a running creature re-enters the tree every few moves.</summary>
    public const float Lead = 4f;

    /// <summary>The longest move (metres) the lead is measured from.</summary>
    public const float MaxStride = 1f;

    /// <summary>Puts a moved shape (its body's pose already set) where it now is in the tree.</summary>
    public static void Move(DynamicTree tree, RigidBodyShape shape)
    {
        JBoundingBox before = shape.WorldBoundingBox;
        shape.UpdateWorldBoundingBox();
        JBoundingBox exact = shape.WorldBoundingBox;
        int leaf = ((IDynamicTreeProxy)shape).NodePtr;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        if ((uint)leaf >= (uint)nodes.Length || nodes[leaf].Proxy != shape)
        {
            tree.Update(shape); // not a leaf of this tree: the tree's own update says so
            return;
        }
        if (nodes[leaf].ExpandedBox.Contains(exact)) return;

        // Room all round, and more ahead the way it last went (a jump or teleport counts as one stride at most).
        JVector step = (exact.Min + exact.Max - before.Min - before.Max) * 0.5f;
        float length = step.Length();
        if (length > MaxStride) step *= MaxStride / length;
        step *= Lead;
        var grown = new JBoundingBox(exact.Min - new JVector(Margin), exact.Max + new JVector(Margin));
        if (step.X < 0f) grown.Min.X += step.X; else grown.Max.X += step.X;
        if (step.Y < 0f) grown.Min.Y += step.Y; else grown.Max.Y += step.Y;
        if (step.Z < 0f) grown.Min.Z += step.Z; else grown.Max.Z += step.Z;
        int where = RemoveLeaf(tree, leaf, false);
        ref DynamicTree.Node node = ref NodeArray(tree)[leaf];
        node.Left = -1;
        node.Right = -1;
        node.Proxy = shape;
        node.LeafCount = 1;
        node.Height = 0;
        node.ExpandedBox = new TreeBox(grown);
        InsertLeaf(tree, leaf, where, false, -1);
        OverlapCheckAdd(tree, Root(tree), leaf);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "root")]
    private static extern ref int Root(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] NodeArray(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveLeaf")]
    private static extern int RemoveLeaf(DynamicTree tree, int node, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InsertLeaf")]
    private static extern void InsertLeaf(DynamicTree tree, int node, int where, bool balance, int preferredSibling);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    private static extern void OverlapCheckAdd(DynamicTree tree, int index, int node);
}
