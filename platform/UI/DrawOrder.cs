using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The order in which elements are drawn, as a comparison, so hit testing can pick the topmost of a
/// few hits without keeping a sorted list in step with every change of the hierarchy.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Positive when <paramref name="a"/> is drawn after (over) <paramref name="b"/>, negative when before, 0 for the same element.</summary>
    public static int Compare(Graphic a, Graphic b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var canvasA = a.Canvas;
        var canvasB = b.Canvas;
        var orderA = canvasA?.SortingOrder ?? 0;
        var orderB = canvasB?.SortingOrder ?? 0;
        if (orderA != orderB)
        {
            return orderA.CompareTo(orderB);
        }

        // Canvases are drawn one after another, so elements of different canvases follow their
        // canvases' scene order; an element outside any canvas stands for itself.
        var groupA = canvasA?.SceneObject ?? a.SceneObject;
        var groupB = canvasB?.SceneObject ?? b.SceneObject;
        if (groupA != groupB)
        {
            var byGroup = CompareHierarchy(groupA, groupB);
            if (byGroup != 0)
            {
                return byGroup;
            }
        }

        var byObject = CompareHierarchy(a.SceneObject, b.SceneObject);
        return byObject != 0 ? byObject : IndexOf(a).CompareTo(IndexOf(b));
    }

    /// <summary>Depth-first scene order: a parent before its children, siblings in sibling order.</summary>
    public static int CompareHierarchy(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }

        var ta = a.Transform;
        var tb = b.Transform;
        var depthA = Depth(ta);
        var depthB = Depth(tb);
        var aIsDeeper = depthA > depthB;
        while (depthA > depthB)
        {
            ta = ta.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            tb = tb.Parent!;
            depthB--;
        }

        if (ta == tb)
        {
            // One is an ancestor of the other; the ancestor comes first.
            return aIsDeeper ? 1 : -1;
        }

        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }

        return ta.SiblingIndex.CompareTo(tb.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int IndexOf(Component component)
    {
        var components = component.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }

        return -1;
    }
}
