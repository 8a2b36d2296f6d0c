namespace Tintsmith.Engine.UI;

/// <summary>Drawing order of canvases: sorting order, then where they sit in the hierarchy.</summary>
internal static class UIOrder
{
    /// <summary>Root canvases of the scene that are active, back to front, into a reused list.</summary>
    public static void SortedCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var all = Canvas.Of(scene);
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.destroyed || !c.enabledSelf || c.gameObject.scene != scene || !c.gameObject.activeInHierarchy || !c.isRoot) continue;
            into.Add(c);
        }
        // Insertion sort: stable, allocation free, and there are only a few canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Compare(into[j], c) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return CompareHierarchy(a.transform, b.transform);
    }

    /// <summary>Which of two objects comes first in a depth-first walk of the scene.</summary>
    public static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        // Depth counts the parents, so each step up below has one; at equal depths, distinct
        // objects with the same parent (none at the top) end the last climb.
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        // One is the ancestor of the other: the ancestor comes first.
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
