namespace Shiftwood.Engine;

/// <summary>
/// Compares components by where they stand in the loaded scenes: the active scene's roots first,
/// then the persistent objects, each tree depth-first in child order, and components of one object
/// in the order they were added. The main-camera choice and gesture delivery both follow it, so
/// "first" means the same thing as in a scene file. Allocation-free, so it can sort every frame.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var ga = a.owner;
        var gb = b.owner;
        if (ga == null || gb == null) return (ga == null).CompareTo(gb == null);
        if (ReferenceEquals(ga, gb)) return a.sequence.CompareTo(b.sequence);
        return Compare(ga.Transform, gb.Transform);
    }

    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor comes first (depth-first, parent before children).
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!ReferenceEquals(x.Parent, y.Parent)) { x = x.Parent!; y = y.Parent!; }
        var parent = x.Parent;
        if (parent != null) return parent.children.IndexOf(x).CompareTo(parent.children.IndexOf(y));
        return CompareRoots(x.GameObject, y.GameObject);
    }

    private static int CompareRoots(GameObject a, GameObject b)
    {
        var sa = a.scene;
        var sb = b.scene;
        if (!ReferenceEquals(sa, sb))
        {
            int c = SceneRank(sa).CompareTo(SceneRank(sb));
            if (c != 0) return c;
            return Seq(a).CompareTo(Seq(b));
        }
        return sa == null ? Seq(a).CompareTo(Seq(b)) : sa.IndexOfRoot(a).CompareTo(sa.IndexOfRoot(b));
    }

    private static long Seq(GameObject go) => go.Transform.sequence;

    private static int SceneRank(Scene? s)
    {
        var sm = Runtime.Current?.SceneManager;
        if (s == null || sm == null) return 2;
        if (ReferenceEquals(s, sm.ActiveScene)) return 0;
        return ReferenceEquals(s, sm.PersistentScene) ? 1 : 2;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Insertion sort in hierarchy order: lists here are short and usually already sorted.</summary>
    public static void Sort<T>(T[] items, int count) where T : Component
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
