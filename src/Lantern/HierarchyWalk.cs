namespace Lantern;

/// <summary>
/// Depth-first walks of a hierarchy on a stack of their own instead of the call stack, so a chain of
/// any depth costs heap, not stack. Parents come before their children, children in sibling order. A
/// node's children are taken once the node has been visited, so a visit may add, move or destroy
/// children (the ones taken are still visited, as a copy of the list would have them).
/// The stacks are reused: a moving object marks its subtree on every move, many times a frame.
/// </summary>
internal static class HierarchyWalk
{
    // Per thread, and a stack of them, since a visit may start another walk.
    [ThreadStatic]
    private static Stack<Stack<Transform>>? _spare;

    /// <summary>Visits <paramref name="root"/> and its subtree in pre-order; a visit that returns false skips that node's children.</summary>
    public static void PreOrder(Transform root, Func<Transform, bool> visit)
    {
        if (!visit(root) || root.ChildCount == 0)
            return;
        var stack = Rent();
        try
        {
            PushChildren(stack, root);
            while (stack.TryPop(out var node))
            {
                if (visit(node))
                    PushChildren(stack, node);
            }
        }
        finally
        {
            Return(stack);
        }
    }

    /// <summary>
    /// The first non-null <paramref name="pick"/> in pre-order, or null; <paramref name="enter"/> false for a node
    /// skips it and its subtree.
    /// </summary>
    public static T? First<T>(Transform root, Func<Transform, bool> enter, Func<Transform, T?> pick) where T : class
    {
        var stack = Rent();
        try
        {
            stack.Push(root);
            while (stack.TryPop(out var node))
            {
                if (!enter(node))
                    continue;
                if (pick(node) is { } found)
                    return found;
                PushChildren(stack, node);
            }
            return null;
        }
        finally
        {
            Return(stack);
        }
    }

    /// <summary>The subtree of <paramref name="root"/> with every node after its children (post-order), children in sibling order.</summary>
    public static List<Transform> PostOrder(Transform root)
    {
        // Pre-order with the children taken last to first, reversed, is post-order with them first to last.
        var order = new List<Transform>();
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.TryPop(out var node))
        {
            order.Add(node);
            foreach (var child in node.Children)
                stack.Push(child);
        }
        order.Reverse();
        return order;
    }

    private static Stack<Transform> Rent() => _spare is { Count: > 0 } spare ? spare.Pop() : new Stack<Transform>();

    private static void Return(Stack<Transform> stack)
    {
        stack.Clear();
        (_spare ??= new Stack<Stack<Transform>>()).Push(stack);
    }

    private static void PushChildren(Stack<Transform> stack, Transform node)
    {
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            stack.Push(children[i]);
    }
}
